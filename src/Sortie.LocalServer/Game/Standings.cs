using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Ranks, achievement points and names across every stored player.</summary>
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
        var ranking = Ranking(diff);
        int position = ranking.FindIndex(s => s.Id == state.Id);
        return new PRank
        {
            id = state.Id,
            name = state.Name,
            rankLvl = 1 + passed,
            rankScore = progress.wave,
            diff = diff,
            rank = position < 0 ? 0 : position + 1,
            progress = progress,
        };
    }

    /// <summary>Every known player with a run at <paramref name="diff"/>, best first.</summary>
    public List<PlayerState> Ranking(int diff)
    {
        var players = new List<PlayerState>();
        foreach (uint id in _context.Store.AllPlayerIds())
        {
            var state = _context.Known(id);
            if (state == null)
            {
                continue;
            }
            if (state.Progress.Count > diff && state.Progress[diff].wave > 0)
            {
                players.Add(state);
            }
        }
        players.Sort((a, b) =>
        {
            var pa = a.Progress[diff];
            var pb = b.Progress[diff];
            int byWave = pb.wave.CompareTo(pa.wave);
            return byWave != 0 ? byWave : byWave == 0 && pa.diff != pb.diff ? pa.diff.CompareTo(pb.diff) : a.Id.CompareTo(b.Id);
        });
        return players;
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

    public bool NameTaken(string name, uint self)
    {
        foreach (uint id in _context.Store.AllPlayerIds())
        {
            if (id == self)
            {
                continue;
            }
            var other = _context.Known(id);
            if (other != null)
            {
                if (string.Equals(other.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
