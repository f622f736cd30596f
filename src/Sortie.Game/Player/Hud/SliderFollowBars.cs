using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>The enemies' bars come from the run's pool of <see cref="SliderFollow"/>.</summary>
public sealed class SliderFollowBars : IBloodBars
{
    private sealed class NoBar : IBloodBar
    {
        public void SetTarget(Transform target, Vector3 offset) { }
        public void SetSize(Vector2 size) { }
        public void SetType(int type) { }
        public void SetValue(float value) { }
        public void SetActive(bool value) { }
    }

    private readonly NoBar _none = new();

    /// <summary>A bar, or one that shows nothing when its template is missing (logged by the resource cache).</summary>
    public IBloodBar GetBlood() => (IBloodBar?)SliderFollow.GetBlood() ?? _none;

    public void Cycle(IBloodBar bar)
    {
        if (bar is SliderFollow follow) SliderFollow.Cycle(follow);
    }
}
