using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>The kind of owner of a hit shape.</summary>
public enum ElementType
{
    BULLET = 0,
    MACHINE = 1,
}
