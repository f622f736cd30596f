using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Ranks, achievement points and names across every stored player; the ranking itself is a query of the store.</summary>
internal sealed class Standings(GameContext context)
{
    private readonly GameContext _context = context;

    /// <summary>
    /// The player's rank record for the own tier (difficulty 0) or the weekly difficulty: its
    /// <c>rank</c> is the place in the list the ranking shows for it (the tier's ranked difficulty,
    /// or the weekly one), counted over the stored players and the sample rivals as that list is;
    /// 0 without a run there.
    /// </summary>
    public PRank RankOf(PlayerState state, int diff)
    {
        var progress = state.Progress.Count > diff ? state.Progress[diff] : new PDiffProgress();
        uint level = TierOf(state);
        return new PRank
        {
            id = state.Id,
            name = state.Name,
            rankLvl = level,
            rankScore = progress.wave,
            diff = diff,
            rank = PlaceOf(state, diff == Difficulties - 1 ? diff : RankedDiff(level)),
            progress = progress,
        };
    }

    /// <summary>The highest tier; the client has words and a ranked difficulty for tiers 1 to 5 only.</summary>
    public const uint TopTier = 5;

    /// <summary>The tier: 1 and one more per passed sector, up to <see cref="TopTier"/>.</summary>
    public static uint TierOf(PlayerState state)
    {
        uint passed = 0;
        foreach (var sector in state.Sectors)
        {
            passed += sector.isActive ? 1u : 0u;
        }
        return Math.Min(1 + passed, TopTier);
    }

    /// <summary>The ranked difficulty whose list a tier sees: the tier, held to 1 to 5.</summary>
    public static int RankedDiff(uint level) => (int)Math.Clamp(level, 1u, 5u);

    /// <summary>
    /// The place of the player's run in the list of that difficulty: the stored players ahead of it
    /// (the store's order) and the rivals ahead of it in the list's order (wave down, time up, id
    /// up); 0 when the player has no run there.
    /// </summary>
    public int PlaceOf(PlayerState state, int diff)
    {
        int stored = _context.Store.PlaceOf(state.Id, diff);
        if (stored == 0 || diff >= state.Progress.Count)
        {
            return 0;
        }
        var mine = state.Progress[diff];
        int rivalsAhead = SampleRivals.Runs(diff).Count(r => Ahead(r.progress, r.id, mine, state.Id));
        return stored + rivalsAhead;
    }

    /// <summary>Whether run <paramref name="a"/> stands before run <paramref name="b"/> in a ranked list.</summary>
    public static bool Ahead(PDiffProgress a, uint aId, PDiffProgress b, uint bId) =>
        a.wave != b.wave ? a.wave > b.wave : a.diff != b.diff ? a.diff < b.diff : aId < bId;

    public uint AchievePoints(PlayerState state)
    {
        uint points = 0;
        foreach (var achieve in state.Achieve)
        {
            if (achieve.val == AchieveClaimed && _context.Content.Achievements.TryGetValue(achieve.key, out var row))
            {
                points += row.point;
            }
        }
        return points;
    }

    public void UpdateAchievements(PlayerState state)
    {
        foreach (var achieve in state.Achieve)
        {
            if (achieve.val == AchieveRunning && _context.Content.Achievements.TryGetValue(achieve.key, out var row)
                && row.type < state.Career.Count && state.Career[(int)row.type] >= row.value)
            {
                achieve.val = AchieveReached;
            }
        }
    }

    public bool NameTaken(string name, uint self) => _context.Store.NameTaken(name, self);
}
