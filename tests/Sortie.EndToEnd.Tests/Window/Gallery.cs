using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.LocalServer.Game;
using Sortie.Tests.Shared;
using RaylibApi = Raylib_cs.Raylib;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// Every screen of the game in one language, in the desktop window (this test assembly started again
/// with "--child gallery FOLDER" under the virtual screen, the language in the home's settings): a
/// guest who registers starts as a well-off player past the first difficulty, and a scripted tour taps
/// its way from the login panel through the hub's buttons, the top bar, the galaxy and a sector to a
/// battle's HUD and pause menu, writing FOLDER/PANEL.png once each screen has settled. At the end the
/// shots are laid out on one contact sheet, FOLDER.png beside the folder, the panel's name under each.
/// </summary>
internal static class Gallery
{
    public const string Mode = "gallery";

    /// <summary>The shots in the order they were taken, one name a line.</summary>
    public const string ListFile = "shots.txt";

    private const int Seed = 20265;

    /// <summary>What the tour's guest starts with: enough of everything for every screen to have something to show.</summary>
    public static PlayerSeed Player => new()
    {
        Name = "Ace", Gold = 99999, Magiccube = 300, Rune = 5000, Chips = 40, SectorsPassed = 3,
        BestWaves = [25, 12], Mechas = [2, 3], Box1 = 3, Box2 = 2,
        Runes = new() { [2] = 2, [4] = 2, [6] = 1 },
    };

    internal static int Run(string folder) =>
        WindowChild.Run("gallery", ["--fixed-step"], Seed, folder, w => new Tour(w).Play(),
            o => o.Game.NewPlayerSeed = Player);

    private sealed class Tour(WindowChild w)
    {
        /// <summary>Frames a screen is given after it opened, for its opening animations and its answers.</summary>
        private const int Settle = 60;

        /// <summary>The most frames one step of the tour may wait.</summary>
        private const int StepFrames = 1200;

        private readonly Pilot _pilot = new(w.input) { steering = false };
        private readonly List<string> _shots = new();

        public void Play()
        {
            w.host.run.AddFrameService(_pilot);
            Tap("LoginPanel/loginBtn", press: false);
            Shot("LoginPanel");
            Tap("LoginPanel/gonggao");
            Shot("AnnouncementPanel", open: "AnnouncementPanel");
            Tap("AnnouncementPanel/scroll/item/checkBtn");
            Shot("AnnouncementContentPanel", open: "AnnouncementContentPanel");
            Tap("AnnouncementContentPanel/closeBtn");
            Tap("AnnouncementPanel/closeBtn");
            Gone("AnnouncementPanel");
            Tap("LoginPanel/loginBtn");
            Hub();
            Shot("MainUIPanel");

            // The hub's own buttons.
            // The roster, its bag and a mecha's details.
            Tap("bottom/bt_mecha");
            Shot("MechaPanel", open: "MechaPanel");
            Sub("top/left/bt_left", "BagPanel", close: "top/right/bt_back");
            Tap("grid/item1");
            Shot("MechaDetailsPanel", open: "MechaDetailsPanel");
            Tap("MechaDetailsPanel/comment");
            Shot("CommentPanel", open: "CommentPanel");
            Sub("CommentPanel/bt_write", "CommentWritePanel", close: "CommentWritePanel/bt_close");
            Tap("CommentPanel/bt_close");
            Gone("CommentPanel");
            Tap("top/right/bt_back");
            Until(() => IsOpen("MechaPanel") && Pilot.CanTap("top/right/bt_back"), "the roster again");
            Tap("top/right/bt_back");
            Hub();
            Screen("bottom/bt_affix", "AffixPanel", back: "top/right/bt_back");
            // The daily sign-in: signed, its rewards shown and taken.
            Tap("bottom/bt_share");
            Shot("SigninPanel", open: "SigninPanel");
            Tap("SigninPanel/btn_default");
            Shot("AwardsPanel", open: "AwardsPanel");
            Tap("AwardsPanel/ok/bt_OK");
            Gone("AwardsPanel");
            Tap("top/right/bt_back");
            Hub();
            Screen("bottom/bt_handbook", "HandbookPanel", back: "HandbookPanel/backBtn");
            Screen("bottom/bt_achieve", "AchievePanel", back: "AchievePanel/bt_close");
            Screen("bottom/bt_task", "PlayerInfoPanel", back: "PlayerInfoPanel/bt_close");
            Screen("side/bt_rune", "RunePanel", back: "top/right/bt_back",
                () => Sub("top/left/bt_left", "RuneBagPanel", close: "top/right/bt_back"));
            Screen("side/bt_supply", "SupplyPanel", back: "top/right/bt_back",
                () => Sub("top/left/bt_left", "SupplyBuyPanel", close: "SupplyBuyPanel/bt_close"));
            Screen("side/bt_invite", "SetNamePanel", back: "SetNamePanel/bt_close");

            // The top bar's.
            Screen("top/gold/bt_store", "StorePanel", back: "StorePanel/bt_close");
            Screen("top/bt_mail", "MailPanel", back: "MailPanel/bt_close",
                () => Sub("MailPanel/Scroll/Item/bt", "MailContentPanel", close: "MailContentPanel/bt_close"));
            Screen("top/bt_rank", "RankPanel", back: "RankPanel/bt_close");
            Screen("top/bt_setting", "SettingPanel", back: "SettingPanel/bt_close", () =>
            {
                Sub("SettingPanel/bt_account", "AccountPanel", close: "AccountPanel/bt_close");
                Sub("SettingPanel/bt_gift", "GiftPanel", close: "GiftPanel/bt_close");
            });

            // The galaxy, the gathering and a sector.
            Tap("bt_square");
            Shot("SelectSectorPanel", open: "SelectSectorPanel");
            Tap("SelectSectorPanel/bt_collect");
            Shot("CollectPanel", open: "CollectPanel");
            Tap("CollectPanel/bt_close");
            Gone("CollectPanel");
            Tap("info/bt_start");
            Shot("SectorInfoPanel", open: "SectorInfoPanel");
            Tap("SectorInfoPanel/bt_start");
            Hub();
            Shot("MainUIPanel-fight");

            // A battle: its HUD and its pause menu.
            Tap("bt_fight");
            Until(() => Scenes.active.name == "battle" && IsOpen("BattleInfoPanel"), "the battle's HUD");
            Shot("BattleInfoPanel");
            Tap("info/bt_pause");
            Shot("GamePausePanel", open: "GamePausePanel");
            Tap("pause/guide");
            Shot("GuidancePanel", open: "GuidancePanel");

            File.WriteAllLines(Path.Combine(w.folder, ListFile), _shots);
            ContactSheet.Write(w.folder, _shots, w.folder.TrimEnd(Path.DirectorySeparatorChar) + ".png");
        }

        /// <summary>A hub button, the screen it opens, and the way back to the hub.</summary>
        private void Screen(string button, string panel, string back, Action? inside = null)
        {
            Tap(button);
            Shot(panel, open: panel);
            inside?.Invoke();
            Tap(back);
            Hub();
        }

        /// <summary>A screen opened over another one, shot and closed again.</summary>
        private void Sub(string button, string panel, string close)
        {
            Tap(button);
            Shot(panel, open: panel);
            Tap(close);
            Gone(panel);
        }

        /// <summary>Waits for the hub with its buttons on top.</summary>
        private void Hub() => Until(() => IsOpen("MainUIPanel") && Pilot.CanTap("bottom/bt_mecha"), "the hub");

        private void Gone(string panel) => Until(() => !IsOpen(panel), panel + " closed");

        /// <summary>A shot of the screen once the panel (if named) is open and the screen has settled.</summary>
        private void Shot(string name, string? open = null)
        {
            if (open is not null) Until(() => IsOpen(open), open + " open");
            for (int i = 0; i < Settle; i++) w.Step();
            w.Shot(name);
            _shots.Add(name);
        }

        private void Tap(string path, bool press = true)
        {
            Until(() => Pilot.CanTap(path), path + " shown and on top");
            if (press && !_pilot.Tap(path, w.Step)) throw new InvalidOperationException("could not tap " + path);
        }

        private static string PathOf(GameObject? go)
        {
            if (go is null) return "nothing";
            string path = go.name;
            for (var p = go.transform.parent; p is not null; p = p.parent) path = p.gameObject.name + "/" + path;
            return path;
        }

        private static bool IsOpen(string panel) =>
            API.UIRoot?.GetComponentsInChildren<PanelBase>().Any(p => p.isOpen && p.GetType().Name == panel) ?? false;

        private void Until(Func<bool> condition, string what)
        {
            int start = Time.frameCount;
            while (!condition())
            {
                if (Time.frameCount - start > StepFrames)
                {
                    string open = string.Join(' ', API.UIRoot?.GetComponentsInChildren<PanelBase>().Where(p => p.isOpen).Select(p => p.GetType().Name) ?? []);
                    w.Shot("stalled");
                    if (what.EndsWith(" shown and on top", StringComparison.Ordinal) && Pilot.Find(what[..^17]) is { } widget)
                        what += $" ({PathOf(widget.gameObject)} in panel depth {widget.GetComponentInParent<UIPanel>()?.depth}, alpha {widget.finalAlpha:0.00}, a tap at its centre reaches {PathOf(UICamera.Raycast(widget.screenRect.center))} in panel depth {UICamera.Raycast(widget.screenRect.center)?.GetComponentInParent<UIPanel>()?.depth})";
                    throw new TimeoutException($"{what}: not reached within {StepFrames} frames (frame {Time.frameCount}, scene {Scenes.active.name}, open: {open}); the screen is stalled.png");
                }
                w.Step();
            }
        }
    }
}

/// <summary>One picture of many screenshots: a grid of them, scaled down, each with its name under it.</summary>
internal static class ContactSheet
{
    public const int Columns = 6;
    public const int CellWidth = 216;
    public const int CaptionHeight = 18;

    /// <summary>Lays FOLDER/NAME.png for each name on a grid and writes it to <paramref name="path"/>; needs the window's graphics.</summary>
    public static void Write(string folder, IReadOnlyList<string> names, string path)
    {
        if (names.Count == 0) throw new ArgumentException("no shots to lay out", nameof(names));
        var shots = names.Select(n => RaylibApi.LoadImage(Path.Combine(folder, n + ".png"))).ToList();
        try
        {
            int cellHeight = shots.Max(s => s.Width == 0 ? 0 : s.Height * CellWidth / s.Width);
            int rows = (names.Count + Columns - 1) / Columns;
            var sheet = RaylibApi.GenImageColor(Columns * CellWidth, rows * (cellHeight + CaptionHeight), new Raylib_cs.Color(24, 24, 28, 255));
            try
            {
                for (int i = 0; i < shots.Count; i++)
                {
                    var s = shots[i];
                    if (s.Width == 0) throw new InvalidDataException($"{names[i]}.png could not be loaded");
                    int x = i % Columns * CellWidth, y = i / Columns * (cellHeight + CaptionHeight);
                    int h = s.Height * CellWidth / s.Width;
                    RaylibApi.ImageDraw(ref sheet, s, new Raylib_cs.Rectangle(0, 0, s.Width, s.Height), new Raylib_cs.Rectangle(x, y, CellWidth, h), Raylib_cs.Color.White);
                    RaylibApi.ImageDrawText(ref sheet, names[i], x + 4, y + cellHeight + 4, 10, Raylib_cs.Color.RayWhite);
                }
                if (!RaylibApi.ExportImage(sheet, path)) throw new IOException("the contact sheet could not be written to " + path);
            }
            finally
            {
                RaylibApi.UnloadImage(sheet);
            }
        }
        finally
        {
            foreach (var s in shots) RaylibApi.UnloadImage(s);
        }
    }
}
