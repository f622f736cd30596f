/*
 * Keeps the alpha of a material colour in step with the alpha property. The setter writes at once
 * if Init has found a material; otherwise LateUpdate applies the value later.
 */
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Sets the alpha of a colour property on its renderer's shared material (every user of it changes).</summary>
public sealed class MaterialColor : Behaviour
{
    public string ColorName = "_TintColor";
    private float _alpha;
    private float _preAlpha;
    private Material? mat;

    public float alpha
    {
        get => _alpha;
        set
        {
            if (value == _alpha) return;
            _alpha = value;
            SetAlpha(value);
        }
    }

    protected override void Awake() => Init();

    public void Init() => mat = GetComponent<Renderer>()?.sharedMaterial;

    public void SetAlpha(float a)
    {
        if (mat is null) return;
        var c = mat.GetColor(ColorName);
        mat.SetColor(ColorName, new Color(c.r, c.g, c.b, a));
        // Recorded only after a real write. An alpha of 0.5 set before Init leaves this at 0, so
        // LateUpdate keeps trying until there is a material.
        _preAlpha = a;
    }

    protected override void LateUpdate()
    {
        if (_alpha != _preAlpha) SetAlpha(_alpha);
    }
}
