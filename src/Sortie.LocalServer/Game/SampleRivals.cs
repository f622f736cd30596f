using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>
/// Built-in rivals that fill the ranking lists of a fresh install beside the stored players. They
/// live only here: never stored, never a login, with ids above every id the store hands out; their
/// cards (9_11 with its 9_13 extras) come from these records.
/// </summary>
internal static class SampleRivals
{
    /// <summary>The first rival id; the store's player ids stay far below it.</summary>
    public const uint FirstId = 4_000_000_001;

    internal sealed record Rival(uint Id, string Name, uint RankLvl, uint RankScore, uint AchievePoint, uint ActiveNum,
        List<PDiffProgress> Progress, List<PPassFighter> Pass, PDiffProgress Weekly);

    private static readonly string[] Names =
    [
        "Nova", "Kestrel", "Vanta", "Orbit", "Quasar", "Halcyon", "Ion", "Rook", "Zephyr", "Lumen", "Cinder", "Drift",
    ];

    private static readonly uint[] Mechas = [1001, 1002, 2001, 3001];

    public static IReadOnlyList<Rival> All { get; } = Build();

    public static bool IsRival(uint id) => id >= FirstId && id < FirstId + (uint)Names.Length;

    public static Rival? Find(uint id) => IsRival(id) ? All[(int)(id - FirstId)] : null;

    private static List<Rival> Build()
    {
        var list = new List<Rival>();
        for (int i = 0; i < Names.Length; i++)
        {
            // Better rivals first: each one a few waves behind the one before.
            uint best = (uint)(40 - i * 3);
            uint level = (uint)Math.Clamp(5 - i / 3, 1, 5);
            var progress = new List<PDiffProgress>();
            var pass = new List<PPassFighter>();
            for (int d = 0; d < Difficulties - 1; d++)
            {
                uint wave = d <= level ? (uint)Math.Max(0, (int)best - d * 4) : 0;
                uint mecha = Mechas[(i + d) % Mechas.Length];
                progress.Add(new PDiffProgress
                {
                    diff = (int)(wave * 38 + i * 7),
                    wave = wave,
                    ratio = wave >= 25 ? 0 : (int)(wave * 3),
                    affix = d * 5,
                    fighters = wave == 0 ? [] : [mecha, 10005000, 10002000],
                });
                pass.Add(new PPassFighter { diff = d, fighters = wave >= 25 ? [.. Mechas.Take(1 + (i + d) % Mechas.Length)] : [] });
            }
            var weekly = new PDiffProgress
            {
                diff = (int)(best * 41),
                wave = best - 4,
                ratio = best - 4 >= 25 ? 0 : 20,
                fighters = [Mechas[i % Mechas.Length], (uint)(i % 4)],
            };
            list.Add(new Rival(FirstId + (uint)i, Names[i], level, 3 + (uint)(Names.Length - i) * 2, (uint)(140 - i * 10), (uint)(1 + i % 4), progress, pass, weekly));
        }
        return list;
    }

    /// <summary>The rivals' runs at a ranked difficulty (1 to 5), or the weekly runs at difficulty 6.</summary>
    public static IEnumerable<PRank> Runs(int diff)
    {
        foreach (var r in All)
        {
            var run = diff == Difficulties - 1 ? r.Weekly : r.Progress[diff];
            if (run.wave == 0)
            {
                continue;
            }
            yield return new PRank { id = r.Id, name = r.Name, rankLvl = r.RankLvl, rankScore = run.wave, diff = diff, progress = run };
        }
    }
}
