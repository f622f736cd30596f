using Sortie.Framework;
using Sortie.Framework.Effects;

namespace Sortie.Game.Foundation;

/// <summary>Keeps an effect (with its child effects) running on real time, also while the game is paused.</summary>
public sealed class UnscaleParticle : Behaviour
{
    public ParticleSystem? pSystem;
    private readonly List<ParticleSystem> _all = new();

    protected override void Awake()
    {
        pSystem = GetComponent<ParticleSystem>();
        gameObject.GetComponentsInChildren(true, _all);
        foreach (var ps in _all) ps.useUnscaledTime = true;
    }

    public void Play()
    {
        foreach (var ps in _all) ps.Simulate(Time.unscaledDeltaTime, true);
    }
}
