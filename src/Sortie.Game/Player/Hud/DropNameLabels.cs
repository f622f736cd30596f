using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>The drops' names come from the run's pool of <see cref="DropNameInfo"/>.</summary>
public sealed class DropNameLabels : IDropNames
{
    private sealed class NoLabel : IDropNameLabel
    {
        public void Follow(Transform target, Vector3 offset) { }
        public void SetText(string text) { }
        public void Cycle() { }
    }

    private readonly NoLabel _none = new();

    public IDropNameLabel GetItem() => (IDropNameLabel?)DropNameInfo.GetItem() ?? _none;
}
