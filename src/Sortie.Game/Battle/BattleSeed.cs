using Sortie.Framework;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// One number a battle is flown from. The three generators a battle draws from take their seeds
/// from it: the director's (waves, chapters, formation picks), the engine's (drop chances, random
/// targets, effects) and the formation offsets' (<see cref="BattleModel.random_seed"/>). A battle
/// begun from the same seed with the same rows and the same input plays the same, so the seed is
/// logged and kept with the battle's digests.
/// </summary>
public static class BattleSeed
{
    /// <summary>Streams of one battle seed.</summary>
    public const int EngineStream = 1, OffsetStream = 2;

    /// <summary>
    /// A seed of its own for <paramref name="stream"/>, 0 to <see cref="int.MaxValue"/>: the battle seed
    /// and the stream mixed (a 64-bit finaliser), so neighbouring battle seeds give unrelated streams.
    /// </summary>
    public static int Derive(int battleSeed, int stream)
    {
        ulong x = ((ulong)(uint)battleSeed << 32) | (uint)stream;
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return (int)(x & int.MaxValue);
    }

    /// <summary>
    /// Seeds the battle about to be flown: the director takes the battle seed itself (a ranked
    /// battle's is the server's, shared by every player of that sector), the engine's generator and
    /// the formation offsets a stream each.
    /// </summary>
    public static void Begin(int battleSeed)
    {
        var director = SceneControl.Instance;
        director.battleSeed = battleSeed;
        director.seed = battleSeed;
        director.random = BattleRandoms.Make(battleSeed);
        EngineRandom.InitState(Derive(battleSeed, EngineStream));
        BattleModel.Instance.random_seed = Derive(battleSeed, OffsetStream);
        DebugLog.Info($"battle seed {battleSeed} (scene {director.sceneData?.id.ToString() ?? "none"})");
    }
}
