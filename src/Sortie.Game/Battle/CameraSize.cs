using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>Letterboxes a camera to a centred 9:16 band on screens narrower than that.</summary>
public sealed class CameraSize : Behaviour
{
    protected override void Start()
    {
        var cam = GetComponent<Camera>();
        if (cam is null) return;
        float aspect = (float)Screen.width / Screen.height;
        if (aspect >= API.StandardAspect) return;
        float h = aspect / API.StandardAspect;
        cam.rect = new Rect(0, (1 - h) / 2, 1, h);
    }
}
