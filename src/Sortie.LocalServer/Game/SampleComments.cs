using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

/// <summary>
/// The comments a new store starts with, so that the comment screens have something to show: a
/// dozen on the first mecha of the role table (more than one page), four on every other mecha a
/// player can own (an open row) and three on the first sector, written by the sample rivals in
/// several scripts, one of them holding markup as a player could type it.
/// </summary>
internal static class SampleComments
{
    public const uint MechaType = 1;
    public const uint SectorType = 2;
    public const uint TypeFactor = 100000;

    private static readonly string[] OnMecha =
    [
        "Dodge left, then shoot: the first boss never sees it coming.",
        "The shield skill saves me every time on wave 20.",
        "这台机甲的射速太快了，推荐给新手！",
        "升到五级以后伤害翻倍，值得。",
        "這台機甲配上藍色符文非常好用。",
        "初心者でも扱いやすい機体です。",
        "ボス戦ではスキルを温存しよう。",
        "초반에 쓰기 좋은 기체예요!",
        "업그레이드하면 정말 강해집니다.",
        "[FF0000]red text[-] and a [url=1001]link[/url] stay as typed",
        "Anyone else farming sector 13 with this one?",
        "GG — 30 waves without a hit.",
    ];

    /// <summary>The pool the other mechas take <see cref="PerOtherMecha"/> comments from, each from its own place.</summary>
    private static readonly string[] OnOtherMechas =
    [
        "Slow to start, but it melts bosses once the skill is charged.",
        "这台的技能冷却很短，适合连续作战。",
        "このスキン、色がかっこいい！",
        "방어형이라 초보자에게 추천합니다.",
        "Pair it with a piercing weapon and the swarms fall apart.",
        "用来刷金币最合适了。",
        "這台機甲的造型我最喜歡。",
        "回避が苦手な人におすすめ。",
        "스킬 타이밍만 익히면 최고예요.",
        "Took me three tries to catch it. Worth it.",
    ];

    public const int PerOtherMecha = 4;

    private static readonly string[] OnSector =
    [
        "The gold dunes are rough on the third wave.",
        "这个星区的陨石雨很难躲。",
        "このセクターは回復アイテムが多い。",
    ];

    /// <summary>The comment area of a mecha (role id, skin 0) or a sector.</summary>
    public static uint MechaArea(uint roleId) => MechaType * TypeFactor + roleId * 1000;

    public static uint SectorArea(uint sectorId) => SectorType * TypeFactor + sectorId;

    /// <summary>
    /// Whether comments may be kept under <paramref name="area"/>: a mecha of the role table (key
    /// role id × 1000, skin 0) or a sector of the sector table.
    /// </summary>
    public static bool IsKnownArea(ServerContent content, uint area)
    {
        uint type = area / TypeFactor, id = area % TypeFactor;
        return type switch
        {
            MechaType => id % 1000 == 0 && id > 0 && content.Roles.Values.Any(r => r.unikey / 1000 == id / 1000),
            SectorType => content.Sectors.ContainsKey(id),
            _ => false,
        };
    }

    /// <summary>Writes the samples into a store that holds no comment yet; a store with comments is left as it is.</summary>
    public static void Apply(GameContext context)
    {
        if (!context.Rules.SampleComments || context.Store.CommentTotal() > 0)
        {
            return;
        }
        // Every mecha a player can own, by role id: the first one gets the long list.
        var mechas = context.Content.Roles.Values.Where(r => r.isOpen).Select(r => r.unikey / 1000).Where(id => id > 0).Distinct().Order().ToList();
        uint? sector = context.Content.Sectors.Keys.Order().Cast<uint?>().FirstOrDefault();
        var start = new DateTime(2026, 11, 2, 9, 30, 0, DateTimeKind.Utc);
        try
        {
            context.Store.Write(writer =>
            {
                for (int m = 0; m < mechas.Count; m++)
                {
                    Add(writer, MechaArea(mechas[m]), m == 0 ? OnMecha : OtherMechaTexts(m), start, m * 2);
                }
                if (sector is uint s)
                {
                    Add(writer, SectorArea(s), OnSector, start, 5);
                }
            });
            string onMechas = mechas.Count == 0 ? "none on a mecha"
                : $"{OnMecha.Length} on mecha {mechas[0]}" + (mechas.Count > 1 ? $", {PerOtherMecha} on each of mechas {string.Join(", ", mechas.Skip(1))}" : "");
            context.Log($"[seed] sample comments written: {onMechas}, {(sector is uint t ? OnSector.Length + " on sector " + t : "none on a sector")}");
        }
        catch (Exception ex) when (ex is Store.StoreWriteException or IOException)
        {
            context.Log($"[seed] the sample comments could not be stored: {ex.Message}");
        }
    }

    /// <summary>The comments of the <paramref name="index"/>-th mecha after the first: a run of the pool that starts further on for each.</summary>
    private static string[] OtherMechaTexts(int index) =>
        [.. Enumerable.Range(0, PerOtherMecha).Select(i => OnOtherMechas[((index - 1) * 3 + i) % OnOtherMechas.Length])];

    private static void Add(Store.IStoreWriter writer, uint area, string[] texts, DateTime start, int rivalOffset)
    {
        // Oldest first, so the list (newest first) opens with the last one.
        for (int i = 0; i < texts.Length; i++)
        {
            var rival = SampleRivals.All[(i + rivalOffset) % SampleRivals.All.Count];
            writer.AddComment(area, new PComment
            {
                playerid = rival.Id,
                name = rival.Name,
                num = (uint)((i * 7 + 3) % 11),
                commentTime = start.AddDays(i * 3).AddHours(i).Ticks,
                content = texts[i],
            });
        }
    }
}
