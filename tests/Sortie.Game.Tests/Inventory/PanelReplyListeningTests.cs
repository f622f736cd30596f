/*
 * Checks that screens subscribe to controller events exactly once while open and drop out on
 * closing. The Cases table pairs a way to open each screen with a controller and its event names,
 * and the theory counts subscribers by reflection after opening, reopening, closing and opening
 * again. A separate fact shows the visible effect on the gathering screen: a reply that arrives
 * while it is closed changes the model but not the drawing. Each test creates a ShopFixture before
 * it opens a panel, because panels are reached through the static UIManager.
 */
using System.Reflection;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Inventory;

/// <summary>Screens listen to their controllers' typed replies while open, and let go when they close.</summary>
public sealed class PanelReplyListeningTests
{
    /// <summary>
    /// The controller is stored as a selector because it belongs to a NetContext, which exists only
    /// once a test has built its fixture. Events are plain names, looked up later by reflection.
    /// </summary>
    private sealed record Case(Func<PanelBase> Open, Func<NetContext, NetEventSource> Controller, string[] Events);

    /// <summary>
    /// Only builds delegates and opens nothing, so the static table can be filled before any
    /// UIManager is set up.
    /// </summary>
    private static Case Of<T>(Func<NetContext, NetEventSource> controller, params string[] events) where T : PanelBase =>
        new(() =>
        {
            UIManager.Instance.OpenView<T>(true);
            return UIManager.Instance.FindView<T>()!;
        }, controller, events);

    /// <summary>
    /// A case covers one controller, so a screen that listens to several, such as the top bar, has
    /// one entry for each. An event missing from its list is not checked.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["sign-in"] = Of<SigninPanel>(n => n.Collect, "SignHandleReceived"),
        ["gathering"] = Of<CollectPanel>(n => n.Collect, "CollectReceived"),
        ["ranking"] = Of<RankPanel>(n => n.Comment, "RankReceived"),
        ["invitations"] = Of<SharePanel>(n => n.Comment, "ShareInfoReceived"),
        ["affixes"] = Of<AffixPanel>(n => n.Affix, "InfoReceived"),
        ["supply"] = Of<SupplyPanel>(n => n.Supply, "InfoReceived", "OpenReceived"),
        ["runes"] = Of<RunePanel>(n => n.Rune, "LeftallReceived"),
        ["store"] = Of<StorePanel>(n => n.Store, "TaskInfoReceived"),
        ["handbook"] = Of<Sortie.Game.MechaScreens.HandbookPanel>(n => n.Sector, "ChangeWeaponSkinReceived"),
        ["hub"] = Of<MainUIPanel>(n => n.Sector, "UpdateCareerReceived", "GetAwardReceived"),
        ["top bar: sectors"] = Of<MenuPanel>(n => n.Sector, "SectorInfoReceived"),
        ["top bar: runes"] = Of<MenuPanel>(n => n.Rune, "UpdateReceived"),
        ["top bar: chips"] = Of<MenuPanel>(n => n.Fighter, "ChipsInfoReceived"),
        ["top bar: mail"] = Of<MenuPanel>(n => n.Mail, "InfoReceived", "ReadMailReceived", "GetAwardsReceived"),
        ["achievements"] = Of<AchievePanel>(n => n.Sector, "UpdateCareerReceived", "GetAwardReceived", "TodayGoldReceived"),
        ["comments"] = Of<CommentPanel>(n => n.Comment, "InfoReceived"),
        ["roster"] = Of<Sortie.Game.MechaScreens.MechaPanel>(n => n.Fighter,
            "LevelUpReceived", "ChangeSkinReceived", "OnekeySkinReceived", "FighterUpdateReceived", "FighterChangeFightReceived", "FighterChangeReceived"),
        ["mecha details"] = Of<Sortie.Game.MechaScreens.MechaDetailsPanel>(n => n.Fighter, "LevelUpReceived", "ChangeSkinReceived", "OnekeySkinReceived"),
        ["mecha properties"] = Of<Sortie.Game.MechaScreens.MechaPropertyPanel>(n => n.Fighter,
            "LevelUpReceived", "ChangeSkinReceived", "OnekeySkinReceived", "UpgradeReceived", "ActiveReceived"),
        ["hangar"] = Of<Sortie.Game.MechaScreens.HangarPanel>(n => n.Fighter,
            "LevelUpReceived", "ChangeSkinReceived", "OnekeySkinReceived", "UpgradeReceived", "ActiveReceived", "ChipsInfoReceived"),
        ["sector detail"] = Of<SectorInfoPanel>(n => n.Sector, "ActiveSectorReceived"),
        ["mail"] = Of<MailPanel>(n => n.Mail, "InfoReceived", "ReadMailReceived", "GetAwardsReceived"),
        ["mail content"] = Of<MailContentPanel>(n => n.Mail, "InfoReceived", "ReadMailReceived", "GetAwardsReceived"),
    };

    /// <summary>
    /// The theory receives only the keys and looks each Case up itself, so every test is named by a
    /// readable string.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// How often <paramref name="listener"/>, itself or a helper it holds in one of its own fields (a
    /// listener shared by several screens), is among the subscribers of the controller's event.
    /// </summary>
    private static int Subscriptions(NetEventSource controller, string eventName, object listener)
    {
        // A field-like event keeps its delegate in a private field of the same name. Reflection
        // does not return private fields of base classes, so the event must be declared in the
        // controller's own class. A renamed event throws here and cannot pass as zero subscribers.
        var field = controller.GetType().GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{controller.GetType().Name} has no event {eventName}");
        var handlers = (Delegate?)field.GetValue(controller);
        // Gathers the objects that may subscribe for the screen: itself and whatever its own class
        // holds in instance fields. DeclaredOnly leaves out inherited fields. The controller is
        // excluded because a screen may keep a reference to it, and the controller's own handlers
        // would then be counted as the screen's.
        var own = listener.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Select(f => f.GetValue(listener))
            .Where(v => v is not null && !v.GetType().IsValueType && !ReferenceEquals(v, controller))
            .Append(listener)
            .ToList();
        // Compares handler targets by reference, so an equal but different object does not count.
        // With no subscriber the delegate is null and the answer is 0; a screen subscribed twice
        // gives 2.
        return handlers?.GetInvocationList().Count(d => own.Any(o => ReferenceEquals(d.Target, o))) ?? 0;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void a_screen_listens_once_while_open_and_not_at_all_once_closed(string name)
    {
        var c = Cases[name];
        using var f = new ShopFixture();
        RuneWorld.Menu(f);
        var controller = c.Controller(f.net);

        var panel = c.Open();
        Assert.True(panel.isOpen);
        c.Open(); // opened again while open: still one subscription
        Assert.All(c.Events, e => Assert.Equal(1, Subscriptions(controller, e, panel)));

        panel.CloseView(false, null);
        // Counted straight after CloseView with no clock step between, so the subscription must be
        // gone at once and not when a closing animation ends.
        Assert.All(c.Events, e => Assert.Equal(0, Subscriptions(controller, e, panel)));

        c.Open();
        // Closing must not end the listening for good: a later opening subscribes again, and again
        // only once.
        Assert.All(c.Events, e => Assert.Equal(1, Subscriptions(controller, e, panel)));
    }

    [Fact]
    public void a_closed_gathering_screen_does_not_redraw_on_the_gathering_reply_and_redraws_when_opened_again()
    {
        using var f = new ShopFixture();
        // One fighter with one owned skin gives the screen a single filled row, the baseline for
        // the counts below.
        f.net.Player.fighters =
        [
            new PFighter { fighterID = 1, skin = 1, status = FightEnum.STATUS_OWNED, skinList = [new PSkin { fighterID = 1, skin = 1, isOwn = true }] },
        ];
        f.net.Fighter.OwnFightNum = 1;
        f.panels.OpenView<CollectPanel>(true);
        var panel = f.panels.FindView<CollectPanel>()!;
        f.Run(1f);
        // Closes through a real tap on the button, so the path a player takes is covered as well
        // as the CloseView call used above.
        Tap(f, panel, "bt_close");
        f.Run(1f);
        Assert.False(panel.isOpen);

        f.Deliver(new CollectCollect_S2C_13_1 { code = 0, gold = 15 });

        // The controller did process the reply, which shows that the unchanged marker below comes
        // from the closed screen and not from a lost message.
        Assert.False(f.net.Collect.CanCollect());
        Assert.False(panel.items[0].doneMarker!.activeSelf); // the closed screen kept what it last drew
        f.panels.OpenView<CollectPanel>(true);
        // Opening draws from the current model, so the reply missed while closed shows up now.
        Assert.True(panel.items[0].doneMarker!.activeSelf);
        // Open again, it follows the replies once more: a skin owned since is drawn with the next reply.
        f.net.Player.fighters[0].skinList.Add(new PSkin { fighterID = 1, skin = 2, isOwn = true });
        // Adding the skin to the model alone redraws nothing. Rows without info or switched off
        // are left out, since the screen may hold unused ones.
        Assert.Single(panel.items, i => i.info is not null && i.gameObject!.activeSelf);
        f.Deliver(new CollectCollect_S2C_13_1 { code = 0, gold = 15 });
        Assert.Equal(2, panel.items.Count(i => i.info is not null && i.gameObject!.activeSelf));
    }

    /// <summary>
    /// Taps a widget by its place on the screen instead of calling its handler. The step before
    /// lets the layout settle so the centre is right, and the step after lets the tap be processed.
    /// </summary>
    private static void Tap(ShopFixture f, PanelBase panel, string path)
    {
        f.ui.Step();
        var widget = panel.FindInChild<UIWidget>(path) ?? throw new InvalidOperationException($"{panel.GetType().Name} has no widget {path}");
        var point = widget.screenRect.center;
        // A widget covered by another fails here with its path, before the tap could land on the
        // wrong one.
        Assert.True(UICamera.Raycast(point) == widget.gameObject, $"{path} is not on top at its centre");
        f.ui.host.Tap(point);
        f.ui.Step();
    }
}
