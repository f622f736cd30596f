using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Ranks, achievement points and names across every stored player; the ranking itself is a query of the store.</summary>
internal sealed class Standings(GameContext context)
{
    private readonly GameContext _context = context;

    public PRank RankOf(PlayerState state, int diff)
    {
        var progress = state.Progress.Count > diff ? state.Progress[diff] : new PDiffProgress();
        uint passed = 0;
        foreach (var sector in state.Sectors)
        {
            passed += sector.isActive ? 1u : 0u;
        }
        int place = _context.Store.PlaceOf(state.Id, diff);
        return new PRank
        {
            id = state.Id,
            name = state.Name,
            rankLvl = 1 + passed,
            rankScore = progress.wave,
            diff = diff,
            rank = place,
            progress = progress,
        };
    }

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
