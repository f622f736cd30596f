using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.EndToEnd.Tests.Screens;

/// <summary>What the screen check opens, the words it lets through, and what it leaves out.</summary>
internal static class ScreenCheckLists
{
    /// <summary>
    /// Panels that are not opened over the hub: the login scene's own, the battle's, and those that
    /// only ever open over another panel's data.
    /// </summary>
    private static readonly Dictionary<string, string> NotOverTheHub = new(StringComparer.Ordinal)
    {
        ["MainUIPanel"] = "the hub itself, looked at first",
        ["LoginPanel"] = "looked at before the login",
        ["MenuPanel"] = "the top bar, looked at over the screens that show it",
        ["BattleInfoPanel"] = "the battle's own screen",
        ["GamePausePanel"] = "the battle's own screen",
        ["AliveConfirmPanel"] = "the battle's own screen",
        ["BossTipsPanel"] = "the battle's own screen",
        ["CoachBattlePanel"] = "the battle's own screen",
        ["PausePanel"] = "the battle's own screen",
        ["ReplayKitBtnPanel"] = "the battle's own screen",
        ["TryMechaPanel"] = "the designers' bench, in developer mode only",
        ["TryMonsterPanel"] = "the designers' bench, in developer mode only",
        ["TryShootPanel"] = "the designers' bench, in developer mode only",
        ["TryShootPanel2"] = "the designers' bench, in developer mode only",
        ["PlatformLogoPanel"] = "shown before the login, once",
        ["ConfirmPanel"] = "the prompt that shows it picks one row of buttons; looked at where a route opens it",
    };

    /// <summary>Taps from the hub, each on a widget of the named open panel, to the screens they open.</summary>
    public static readonly (string From, string Path)[][] Routes =
    [
        [("MainUIPanel", "bottom/bt_mecha"), ("MechaPanel", "item0"), ("MenuPanel", "top/left/bt_left")],
        [("MainUIPanel", "bottom/bt_mecha"), ("MechaPanel", "item0"), ("MechaDetailsPanel", "nextBtn")],
        [("MainUIPanel", "bottom/bt_mecha"), ("MechaPanel", "item1")],
        [("MainUIPanel", "bottom/bt_affix")],
        [("MainUIPanel", "bottom/bt_handbook")],
        [("MainUIPanel", "bottom/bt_achieve")],
        [("MainUIPanel", "bottom/bt_task")],
        [("MainUIPanel", "bottom/bt_share")],
        [("MainUIPanel", "side/bt_rune")],
        [("MainUIPanel", "side/bt_supply")],
        [("MenuPanel", "top/bt_mail")],
        [("MenuPanel", "top/bt_setting")],
        [("MenuPanel", "top/bt_rank")],
    ];

    /// <summary>
    /// The hub's own 3D objects: the cube and the chosen sector's planet. The capsule's room around
    /// them is the stage of the screens the hub opens and stays.
    /// </summary>
    public static readonly IReadOnlyList<string> HubObjects = ["MainUI/Capsule/square", "MainUI/SectorInfo", "MainUI/SelectSector"];

    /// <summary>
    /// What the capsule puts on show in front of its room: the mecha, and the lit edges of its door,
    /// which meet behind the mecha while it shows. Screens over the capsule keep their texts off them.
    /// </summary>
    public static readonly IReadOnlyList<string> StageModels = ["MainUI/Capsule/mecha", "MainUI/Capsule/door/left/edge", "MainUI/Capsule/door/right/edge"];

    /// <summary>Every other panel class with a template, by name.</summary>
    public static IEnumerable<Type> OtherScreens() =>
        typeof(PanelBase).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(PanelBase).IsAssignableFrom(t) && !NotOverTheHub.ContainsKey(t.Name))
            .Where(t => Resources.Load<GameObject>("UI/" + t.Name) is not null)
            .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>Latin words a CJK screen shows on purpose.</summary>
    public static readonly IReadOnlySet<string> LatinWords = new HashSet<string>(StringComparer.Ordinal)
    {
        "Ace",   // the seeded player's name
        "Local", // the built-in server's name
    };

    /// <summary>What the check sees and a rule of the client's design puts there on purpose, each with why.</summary>
    private static readonly (string Seen, string Why)[] Allowed =
    [
        ("LoginPanel ver: \"ver\"", "the login shows the client version as \"ver:1.7\" in every language"),
        ("MechaDetailsPanel level: \"Lv\"", "the mecha details' level reads \"Lv \" + level in every language"),
        ("AccountPanel id: \"ID\"", "the account panel's id reads \"ID:\" + the player id in every language"),
        ("SigninPanel Scroll/taskItem/day: \"第\"", "the sign-in day label is \"第{0}天\" in every language"),
        ("SigninPanel Scroll/taskItem/day: \"天\"", "the sign-in day label is \"第{0}天\" in every language"),
        ("lan/1/label: \"简体中文\"", "each language button of the switch names its language in that language"),
        ("lan/2/label: \"繁體中文\"", "each language button of the switch names its language in that language"),
        ("lan/3/label: \"English\"", "each language button of the switch names its language in that language"),
        ("lan/4/label: \"한국어\"", "each language button of the switch names its language in that language"),
        ("lan/5/label: \"日本語\"", "each language button of the switch names its language in that language"),
        ("RankPanel Scroll/list1/Item/name:", "players' names, as they chose them"),
        ("\"HP\" is not in the script of KR", "Korean screens write hit points as \"HP\", as players there read it"),
        ("\"HP\" is not in the script of JP", "Japanese screens write hit points as \"HP\", as players there read it"),
        ("\"OK\" is not in the script of JP", "Japanese screens write a button's OK in Latin letters"),
        ("SigninPanel covers the screen, yet MainUI/Capsule/square/", "the sign-in card opens over the hub, which stays open under its dim: the cube shows dimmed around the card, as under a dialog"),
    ];

    /// <summary>
    /// Faults the check sees that are not mended yet, each with why; the list is meant to shrink. A
    /// finding that holds one of these texts is left out of the failure.
    /// </summary>
    private static readonly (string Seen, string Why)[] KnownFaults =
    [
    ];

    /// <summary>Log lines that are faults a player sees.</summary>
    public static bool Said(string message) =>
        message.Contains("is not in atlas", StringComparison.Ordinal) || message.Contains("no atlas for sprite", StringComparison.Ordinal)
        || message.Contains("语言包找不到", StringComparison.Ordinal) || message.Contains("is missing", StringComparison.Ordinal)
        || message.Contains("Exception", StringComparison.Ordinal);

    public static bool Known(string finding) =>
        Allowed.Any(a => finding.Contains(a.Seen, StringComparison.Ordinal)) || KnownFaults.Any(k => finding.Contains(k.Seen, StringComparison.Ordinal));
}
