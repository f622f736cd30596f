using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Effects;

namespace Sortie.Game.Foundation;

/// <summary>Sizes a strip of particles to a share of its length, anchored at its left end.</summary>
public sealed class SetParticleSize
{
    private ParticleSystem? _ParticleSystem;
    public GameObject? gameObject;
    private float _length;
    public int maxPart;
    private Vector3 _rest;

    /// <summary>The emission strip's x scale and x position after the last <see cref="SetSize"/>.</summary>
    public float shapeScaleX { get; private set; }
    public float shapePositionX { get; private set; }

    public void Init(GameObject go, float length, int maxParticle)
    {
        gameObject = go;
        _ParticleSystem = go.GetComponent<ParticleSystem>();
        _length = length;
        maxPart = maxParticle;
        _rest = go.transform.localPosition;
    }

    public void SetSize(float percent)
    {
        shapeScaleX = _length * percent;
        shapePositionX = -(_length - _length * percent) / 2f;
        if (_ParticleSystem is { } ps)
        {
            // The engine's emitter has a radius rather than a box: half the strip's width, moved with the strip.
            ps.shapeRadius = shapeScaleX / 2f;
            ps.maxParticles = (int)MathF.Max(1f, maxPart * percent);
        }
        if (gameObject is { } go) go.transform.localPosition = _rest + new Vector3(shapePositionX, 0, 0);
    }
}
