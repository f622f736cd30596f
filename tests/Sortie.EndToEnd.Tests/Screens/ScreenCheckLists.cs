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
        [("MainUIPanel", "bottom/bt_affix")],
        [("MainUIPanel", "bottom/bt_handbook")],
        [("MainUIPanel", "bottom/bt_achieve")],
        [("MainUIPanel", "bottom/bt_task")],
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

    /// <summary>Log lines that are faults a player sees.</summary>
    public static bool Said(string message) =>
        message.Contains("is not in atlas", StringComparison.Ordinal) || message.Contains("no atlas for sprite", StringComparison.Ordinal)
        || message.Contains("语言包找不到", StringComparison.Ordinal) || message.Contains("is missing", StringComparison.Ordinal)
        || message.Contains("Exception", StringComparison.Ordinal);

    /// <summary>Faults seen and not mended yet, each with why.</summary>
    private static readonly (string Start, string Why)[] KnownFaults =
    [
    ];

    public static bool Known(string finding) => KnownFaults.Any(k => finding.StartsWith(k.Start, StringComparison.Ordinal) || finding.Contains(k.Start, StringComparison.Ordinal));
}
