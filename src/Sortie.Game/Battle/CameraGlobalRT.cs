using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>
/// Composes two cameras into one image. The backend has no camera render targets, so nothing is
/// composed: it says so once and leaves the cameras as they are.
/// </summary>
public sealed class CameraGlobalRT : Behaviour
{
    public Camera? Camera0;
    public Camera? Camera1;

    private sealed class Told
    {
        public bool told;
    }

    protected override void Start()
    {
        var told = Run.Current.Service<Told>();
        if (told.told) return;
        told.told = true;
        DebugLog.Warning("CameraGlobalRT: camera render targets are not available; nothing is composed");
    }
}
