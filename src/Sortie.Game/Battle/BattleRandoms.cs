using Sortie.Framework;
using Sortie.Game.Combat;

namespace Sortie.Game.Battle;

/// <summary>
/// Where the battle's generators come from, per run: the seeded battle generator and its derived
/// ones are made by <see cref="Make"/>; the engine's draws go through <see cref="Engine"/>. Tests put
/// recording ones in.
/// </summary>
public static class BattleRandoms
{
    private sealed class Slot
    {
        public Func<int, IBattleRandom> make = static seed => new SeededBattleRandom(seed);
    }

    public static Func<int, IBattleRandom> Make
    {
        get => Run.Current.Service<Slot>().make;
        set => Run.Current.Service<Slot>().make = value;
    }

    /// <summary>The engine's unseeded generator as the battle uses it (drop chances, random targets).</summary>
    public static IRandomSource Engine => CombatRandom.Source;
}
