using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;
using Sortie.LocalServer.Game;

namespace Sortie.EndToEnd.Tests.Screens;

/// <summary>
/// Every panel of the shipped UI the client can open, over a player far enough on to see them all,
/// at the window's size in each language: nothing a player would see as broken (see
/// <see cref="ScreenCheck"/>; what is left out on purpose is in <see cref="ScreenCheckLists"/>).
/// </summary>
public sealed class ScreenCheckTests
{
    public const string Uid = "screen-check";
    private const int Width = 432, Height = 768;

    public static TheoryData<string> Languages => new() { "ZH", "TW", "EN", "KR", "JP" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_shows_its_pictures_and_words_whole_and_in_place(string language)
    {
        int index = Array.IndexOf(LanguageSwitch.Names, language);
        using var game = new GameRun(width: Width, height: Height, beforeLaunch: h =>
        {
            h.run.settings.SetInt(SettingController.LANGUAGE, index);
            // Over the hub the check opens the battle meter too, a developer's panel.
            h.run.settings.SetInt(DeveloperMode.Setting, 1);
            h.run.Service<ConfigManager>().isDebug = true;
        }, configure: o =>
        {
            o.AcceptTestPlatform = true;
            o.Game.Seeds.Add(Seed);
        });
        var findings = new List<string>();
        int logMark = 0;
        void Look(PanelBase panel, bool covers, bool played = true)
        {
            string name = panel.GetType().Name;
            foreach (var line in ScreenCheck.Inspect(panel, language, ScreenCheckLists.LatinWords, played)) findings.Add($"{language} {name} {line}");
            if (covers && panel is not MenuPanel)
                foreach (var line in ScreenCheck.SceneObjectsInside(panel, new Rect(0, 0, Screen.width, Screen.height), ScreenCheckLists.HubObjects)) findings.Add($"{language} {name} covers the screen, yet {line}");
            foreach (var line in ScreenCheck.ModelsOverText(panel).Distinct()) findings.Add($"{language} {name} {line}");
            foreach (var line in ScreenCheck.StageModelsUnderText(panel, ScreenCheckLists.StageModels).Distinct()) findings.Add($"{language} {name} {line}");
            if (played) foreach (var line in ScreenCheck.FaintlyUnder(panel)) findings.Add($"{language} {name} {line}");
            if (covers) foreach (var line in ScreenCheck.GhostsUnder(panel)) findings.Add($"{language} {name} {line}");
            foreach (var other in API.UIRoot!.GetComponentsInChildren<PanelBase>(false))
                if (!other.isOpen && !other.isClosing && other.gameObject.GetComponentsInChildren<UIWidget>(false).FirstOrDefault(w => w.finalAlpha > 0.05f && w is UISprite { sprite: not null } or UILabel { processedText.Length: > 0 }) is { } ghost)
                    findings.Add($"{language} {name} shows {other.GetType().Name}, closed, still drawn ({ghost.gameObject.name} at alpha {ghost.finalAlpha:0.00})");
            var log = game.host.log.Entries;
            for (; logMark < log.Count; logMark++)
                if (log[logMark].Level >= LogLevel.Warning && ScreenCheckLists.Said(log[logMark].Message))
                    findings.Add($"{language} {name} logs: {log[logMark].Message}");
        }

        LoginTests.StartToPanel(game);
        var login = UIManager.Instance.FindView<LoginPanel>()!;
        Settle(game);
        Look(login, covers: false);
        login.testZhanghao!.value = Uid;
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        var hub = UntilHub(game);
        Look(hub, covers: false);
        var checkedPanels = new HashSet<Type> { typeof(LoginPanel), typeof(MainUIPanel) };

        // The screens the hub's buttons open, tapped as a player taps them, and the screens those
        // open in turn; none may show the hub's own 3D objects.
        foreach (var route in ScreenCheckLists.Routes)
        {
            var atHub = OpenPanels().ToHashSet();
            foreach (var (from, path) in route)
            {
                var before = OpenPanels().ToHashSet();
                var owner = OpenPanels().FirstOrDefault(p => p.GetType().Name == from) ?? throw new InvalidOperationException($"{from} is not open for {path}");
                var button = owner.FindInChild<UIWidget>(path) ?? EndingWith(owner, path) ?? throw new InvalidOperationException($"{from} has no widget {path}");
                Assert.True(button.gameObject.activeInHierarchy, $"{from}/{path} is shown");
                game.Until(() => button.finalAlpha >= 0.99f && UICamera.Raycast(button.screenRect.center) == button.gameObject, path + " on top", realTime: true,
                    state: () => $"found {UICamera.Raycast(button.screenRect.center)?.name}; open: " + string.Join(", ", OpenPanels().Select(p => p.GetType().Name)));
                game.host.Tap(button.screenRect.center);
                // A tap opens a screen, or changes the one it is on (the next skin, a tab).
                for (int i = 0; i < 120 && !OpenPanels().Any(p => !before.Contains(p)); i++)
                {
                    game.host.Step();
                    Thread.Sleep(2);
                }
                Settle(game);
                foreach (var panel in OpenPanels().Where(p => !atHub.Contains(p) || p is MenuPanel))
                {
                    Look(panel, covers: true);
                    checkedPanels.Add(panel.GetType());
                }
            }
            Back(game, atHub);
            hub = UntilHub(game);
        }

        // Every other panel, opened on its own over the hub.
        foreach (var type in ScreenCheckLists.OtherScreens().Where(t => !checkedPanels.Contains(t)))
        {
            UIManager.Instance.OpenView(type, true);
            Settle(game);
            var panel = Find(type);
            if (panel is not { isOpen: true })
            {
                findings.Add($"{language} {type.Name} did not open");
                continue;
            }
            Look(panel, covers: false, played: false);
            panel.CloseView(false, null);
            UIManager.Instance.CloseAllExceptMenu();
            if (!UIManager.Instance.IsOpen<MainUIPanel>()) UIManager.Instance.OpenView<MainUIPanel>(false);
            Settle(game);
        }

        var left = findings.Distinct().Where(f => !ScreenCheckLists.Known(f)).ToList();
        Assert.True(left.Count == 0, $"{left.Count} faults seen:\n" + string.Join("\n", left));
    }

    private static PanelBase? Find(Type type) =>
        typeof(UIManager).GetMethod(nameof(UIManager.FindView))!.MakeGenericMethod(type).Invoke(UIManager.Instance, null) as PanelBase;

    /// <summary>The panels open now (created ones only).</summary>
    private static IEnumerable<PanelBase> OpenPanels() =>
        API.UIRoot!.GetComponentsInChildren<PanelBase>(false).Where(p => p.isOpen);

    private static MainUIPanel UntilHub(GameRun game)
    {
        game.Until(() => SceneControl.Instance._currentSceneID == 1000 && UIManager.Instance.FindView<MainUIPanel>() is { isOpen: true } hub
            && hub.FindInChild<UIWidget>("bt_fight") is { finalAlpha: > 0.99f }, "the hub", realTime: true,
            state: () => "open: " + string.Join(", ", OpenPanels().Select(p => p.GetType().Name)));
        Settle(game);
        return UIManager.Instance.FindView<MainUIPanel>()!;
    }

    /// <summary>The first shown widget under the panel whose path ends with <paramref name="end"/> (rows made at run time).</summary>
    private static UIWidget? EndingWith(PanelBase panel, string end) =>
        panel.gameObject.GetComponentsInChildren<UIWidget>(false).FirstOrDefault(w =>
        {
            var names = new List<string>();
            for (var t = w.transform; t is not null && t != panel.transform; t = t.parent) names.Insert(0, t.gameObject.name);
            return ("/" + string.Join('/', names)).EndsWith("/" + end, StringComparison.Ordinal);
        });

    private static readonly string[] CloseNames = ["bt_close", "backBtn", "close", "bt_back", "btn_close"];

    /// <summary>
    /// Goes back to the hub as a player does: the top bar's return, or the screen's own close, until
    /// the screens opened since <paramref name="before"/> are gone and the hub shows.
    /// </summary>
    private static void Back(GameRun game, HashSet<PanelBase> before)
    {
        bool Done() => UIManager.Instance.IsOpen<MainUIPanel>() && OpenPanels().All(p => before.Contains(p) || p is MenuPanel);
        for (int i = 0; i < 4 && !Done(); i++)
        {
            var target = OpenPanels().Where(p => p is not MenuPanel && !before.Contains(p))
                .SelectMany(p => CloseNames.Select(n => p.FindInChild<UIWidget>(n)))
                .FirstOrDefault(w => w is { finalAlpha: > 0.5f } && UICamera.Raycast(w.screenRect.center) == w.gameObject);
            var bar = UIManager.Instance.FindView<MenuPanel>();
            var back = bar is { isOpen: true } ? bar.FindInChild<UIWidget>("top/right/bt_back") : null;
            if (target is null && back is { finalAlpha: > 0.99f } && UICamera.Raycast(back.screenRect.center) == back.gameObject) target = back;
            if (target is null) break;
            game.host.Tap(target.screenRect.center);
            Settle(game);
        }
        if (Done()) return;
        // A screen with no way back of its own is put away as its class closes it, and the hub reopened.
        UIManager.Instance.CloseAllExceptMenu();
        UIManager.Instance.OpenView<MainUIPanel>(true);
    }

    /// <summary>Lets open animations, tweens and replies of the server finish.</summary>
    private static void Settle(GameRun game)
    {
        for (int i = 0; i < 50; i++)
        {
            game.host.Step();
            if (i < 15) Thread.Sleep(1);
        }
    }

    internal static PlayerSeed Seed => new()
    {
        Uid = Uid,
        Name = "Ace",
        Gold = 99999,
        Magiccube = 300,
        Rune = 1000,
        Chips = 40,
        SectorsPassed = 7,
        BestWaves = [25, 25],
        Mechas = [2, 3],
        Box1 = 3,
        Box2 = 3,
    };
}
