/*
 * Picks one of four fixed ids from two flags held in a run service, replacing the id lookup that
 * the inherited spawn step calls.
 */
using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>A drop progress whose carrier depends on the two transport talents.</summary>
public sealed class CreatePorgressTransport : CreateProgressDrop
{
    private sealed class Flags
    {
        public bool blood, skill;
    }

    public static bool drop_blood { get => Run.Current.Service<Flags>().blood; set => Run.Current.Service<Flags>().blood = value; }
    public static bool drop_skill { get => Run.Current.Service<Flags>().skill; set => Run.Current.Service<Flags>().skill = value; }

    /// <summary>
    /// Each id is below 10000, so the inherited SpawnOne takes its enemy branch.
    /// </summary>
    public override int GetMonsterID() => (drop_blood, drop_skill) switch
    {
        (false, false) => 9990,
        (true, false) => 9991,
        (false, true) => 9992,
        _ => 9993,
    };
}
