/*
 * Gives a model its own material copies and tweens their colour between the original and a
 * transparent version. The constructor makes the copies and records both colours; Alpha and Orign
 * then start one tween per copy.
 */
using Sortie.Framework;
using Sortie.Framework.Tweening;

namespace Sortie.Game.Foundation;

/// <summary>Fades a model's materials out and back; it works on copies, so other models keep their look.</summary>
public sealed class MeshAlpha
{
    public readonly GameObject gameObject;
    public readonly List<AlphaMat> matList = new();
    private readonly string _colorName;

    public MeshAlpha(GameObject go, string colorName)
    {
        gameObject = go;
        _colorName = colorName;
        // Maps each shared material to its copy, so renderers that shared one still do. Three
        // renderers on two materials give two copies and two entries in matList, and no material
        // is tweened twice.
        var copies = new Dictionary<Material, Material>();
        foreach (var renderer in go.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer.sharedMaterial is not { } shared) continue;
            if (!copies.TryGetValue(shared, out var copy))
            {
                copy = new Material(shared);
                copies[shared] = copy;
                matList.Add(new AlphaMat(copy, colorName));
            }
            renderer.sharedMaterial = copy;
        }
    }

    public void Alpha(float time)
    {
        foreach (var m in matList) Tweens.Color(m.mat, m.alphaColor, time, _colorName);
    }

    public void Orign(float time)
    {
        foreach (var m in matList) Tweens.Color(m.mat, m.ogrinColor, time, _colorName);
    }
}
