/*
 * Exercises the floating record button and the recording panel against a fixture that steps the
 * client by hand. The button tests open the view, take its drop component and call the drag
 * handlers directly, then compare the button's local position with hand-worked coordinates. The
 * panel tests go through both tabs, where pressing start ends in a tip and leaves the panel open.
 * The last test drives a menu scene with stored settings to see when the button opens. Positions
 * are in UI units measured from the screen's centre, so the limits are plus and minus half the
 * width and half the height.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using static Sortie.Game.Tests.Inventory.Social;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The floating record button, its drag and snap, the recording panel over the gate that says no, and when the button opens.</summary>
public sealed class RecordingTests
{
    /// <summary>
    /// The UI height is fixed and the width follows the screen's shape: 1024 × 1080 ÷ 1920 is 576,
    /// and half of that is 288. On the taller 2340 screen the width is 472.6, which gives 236. A
    /// height of zero must give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1024, 1080, 1920, 288)]
    [InlineData(1024, 432, 768, 288)]
    [InlineData(1024, 1080, 2340, 236)]
    [InlineData(1365, 1536, 2048, 511)] // 1023.75 ÷ 2, cut to whole units
    [InlineData(1024, 100, 0, 0)]
    public void Half_the_UI_width_is_worked_out_in_integers(int activeHeight, int width, int height, int boardX) =>
        Assert.Equal(boardX, DropReplayBtn.BoardX(activeHeight, width, height));

    /// <summary>
    /// Opens the view and hands back the live instance, so a test can reach its drop component and
    /// button. The fixture must outlive the returned panel.
    /// </summary>
    private static ReplayKitBtnPanel Button(ShopFixture f)
    {
        f.panels.OpenView<ReplayKitBtnPanel>(false);
        return f.panels.FindView<ReplayKitBtnPanel>()!;
    }

    [Fact]
    public void The_button_starts_at_the_nearer_edge_and_a_drag_follows_the_pointer_within_the_screen()
    {
        using var f = new ShopFixture(); // 576 × 1024 pixels: one pixel is one UI unit
        var panel = Button(f);
        var drop = panel.drop!;
        var t = panel.btn!.transform;
        Assert.Equal((288, 1024), (drop._boardX, drop._boardY));
        // The start is 10 units inside the right edge at 288. The snap test expects the same 278,
        // mirrored to -278 on the left.
        Assert.Equal(new Vector3(278, 160, 0), t.localPosition);

        // pixel moves from the start → where the button then is
        (Vector2 Delta, Vector2 At)[] drags =
        [
            (new(-30, 0), new(248, 160)),
            (new(-600, 0), new(-288, 160)),
            (new(0, 600), new(278, 512)),   // the top edge: half the UI height, so it can be grabbed again
            (new(0, -900), new(278, -512)),
            (new(1000, 1000), new(288, 512)),
        ];
        foreach (var (delta, at) in drags)
        {
            // Putting the button back by hand means OnDragStart has to read the position afresh.
            // If it carried over the overshoot of the drag before, the next expected position
            // would be wrong.
            t.localPosition = new Vector3(278, 160, 0);
            drop.OnDragStart();
            // The move is given in two halves to prove that the steps add up. For (-600, 0) the
            // sum runs 278, -22, -322, and the last is held at the left limit of -288.
            drop.OnDrag(delta / 2);
            drop.OnDrag(delta / 2);
            Assert.Equal(new Vector3(at, 0), t.localPosition);
        }
        // Past the limit the unclamped position is kept: coming back starts from there.
        t.localPosition = new Vector3(278, 160, 0);
        drop.OnDragStart();
        // 160 + 600 gives 760, shown as 512. Coming back by 100 leaves 660, which is still over
        // the limit, so the button stays at 512. Had the drag gone on from the clamped position,
        // it would stand at 412.
        drop.OnDrag(new(0, 600));
        drop.OnDrag(new(0, -100));
        Assert.Equal(512f, t.localPosition.Y);
    }

    /// <summary>
    /// The sign of x decides the side, and the exact middle goes left: 0 ends at -278 while 0.5
    /// ends at 278. The row at 250 starts close to its edge and still has to travel to it.
    /// </summary>
    [Theory]
    [InlineData(-1f, -278f)]
    [InlineData(0f, -278f)]
    [InlineData(0.5f, 278f)]
    [InlineData(250f, 278f)]
    public void Let_go_the_button_snaps_in_0_3_seconds_to_the_nearer_edge_at_the_same_height(float x, float edge)
    {
        using var f = new ShopFixture();
        Time.timeScale = 0f; // the snap runs in real time
        var panel = Button(f);
        var t = panel.btn!.transform;
        t.localPosition = new Vector3(x, -75, 0);
        // Starting and ending with no move between them leaves the height at -75, so the snap is
        // judged from where the button already is.
        panel.drop!.OnDragStart();
        panel.drop.OnDragEnd();
        // Half the snap time: the button must be under way but not yet at the edge, which rules
        // out a jump. The further 0.17 seconds make 0.32, just past the end.
        f.Run(0.15f);
        Assert.NotEqual(edge, t.localPosition.X);
        Assert.Equal(-75f, t.localPosition.Y);
        f.Run(0.17f);
        Assert.Equal(new Vector3(edge, -75, 0), t.localPosition);
    }

    [Fact]
    public void On_a_scaled_screen_the_toolkits_drag_moves_the_button_one_to_one()
    {
        // The width in UI units is 1024 × 432 ÷ 768, again 576, so the half width stays 288
        // although the screen has fewer pixels.
        using var ui = new UiFixture(width: 432, height: 768); // 0.75 pixels a UI unit
        ui.ui.OpenView<ReplayKitBtnPanel>(false);
        var panel = ui.ui.FindView<ReplayKitBtnPanel>()!;
        Assert.Equal(288, panel.drop!._boardX);
        var t = panel.btn!.transform;
        var listener = panel.btn!.GetComponent<UIEventListener>()!;
        // Going through the listener's delegates also proves that the panel has wired them to the
        // drop component. The delta must be added unscaled: 278 - 40 is 238 and 160 + 25 is 185.
        // Dividing it by 0.75 once more would move the button too far.
        listener.onDragStart!(panel.btn!);
        listener.onDrag!(panel.btn!, new Vector2(-40, 25)); // UI units, as the toolkit hands them
        Assert.Equal(new Vector3(238, 185, 0), t.localPosition);
    }

    [Fact]
    public void The_icons_switch_only_when_the_recording_state_changes()
    {
        using var f = new ShopFixture();
        var panel = Button(f);
        panel._icon1!.SetActive(false); // a look of the template's own, which no change has touched
        // If the panel set its icons on each step, one of the two would be switched on again
        // during this time. Both staying off shows that an unchanged state leaves them alone.
        f.Run(0.2f);
        Assert.False(panel._icon1.activeSelf);
        Assert.False(panel._icon2!.activeSelf);
    }

    [Theory]
    [InlineData(ReplayKitPanel.RECORD, "ReplayKitPanel.cannotrecord", "ReplayKitPanel.startrecord", "ReplayKitPanel.desc", true)]
    [InlineData(ReplayKitPanel.BROADCAST, "ReplayKitPanel.cannotbroadcast", "ReplayKitPanel.startbroad", "ReplayKitPanel.broadcastdesc", false)]
    public void The_start_button_says_why_the_gate_cannot_on_each_tab(uint tab, string tip, string start, string desc, bool recordGroup)
    {
        using var f = Fixture();
        f.panels.OpenView<ReplayKitPanel>(true);
        var panel = f.panels.FindView<ReplayKitPanel>()!;
        Assert.Equal(ReplayKitPanel.RECORD, panel._type);
        // The panel opens on the record tab, so just the broadcast case has to switch. Setting the
        // toggle, not the field, runs the handler that changes the type and the texts.
        if (tab == ReplayKitPanel.BROADCAST) panel._broadcastTab!.Set(true);
        Assert.Equal(tab, panel._type);
        Assert.Equal((Word(start), Word(desc), recordGroup), (panel._startLabel!.text, panel._desc!.text, panel._recordGo!.activeSelf));
        panel.RecordHandle(null);
        // The whole list of tips is compared, so a second tip or one meant for the other tab would
        // fail too.
        Assert.Equal([Word(tip)], Tips(f));
        Assert.True(panel.isOpen);
        // Sharing and discarding stay grey and disabled.
        Assert.False(panel._shareBtn!.isEnabled || panel._dropBtn!.isEnabled);
        Assert.False(panel._shareMark!.activeSelf || panel._dropMark!.activeSelf);
        // The tab survives a close.
        panel.CloseHandle(null);
        // A second of game time passes between closing and opening, so the tab has to be
        // remembered across a close that has had time to run.
        f.Run(1f);
        f.panels.OpenView<ReplayKitPanel>(true);
        Assert.Equal(tab, panel._type);
    }

    [Theory]
    [InlineData(LanguageType.EN, 25)]
    [InlineData(LanguageType.ZH, 32)]
    [InlineData(LanguageType.TW, 32)]
    [InlineData(LanguageType.JP, 32)]
    [InlineData(LanguageType.KR, 32)]
    public void The_start_label_is_smaller_in_English(LanguageType language, int size)
    {
        using var f = Fixture();
        var host = new GameObject("Main");
        // The host is switched off before Main is added, so the component joins an inactive
        // object. The test needs nothing from it but the language it carries.
        host.SetActive(false);
        var main = host.AddComponent<Main>();
        main.LanguageType = language;
        API.main = main;
        f.panels.OpenView<ReplayKitPanel>(true);
        var panel = f.panels.FindView<ReplayKitPanel>()!;
        // The language is set before the view opens, and the refresh is then called outright, so
        // the font size checked comes from RefreshLanguage: 25 for English, 32 for the other four.
        panel.RefreshLanguage();
        Assert.Equal(size, panel._startLabel!.fontSize);
    }

    /// <summary>
    /// The settings must all be 1 for the button to open. Each closed row turns off exactly one of
    /// them, so a check that was dropped shows up as its own failing case.
    /// </summary>
    public static TheoryData<int, int, int, bool> Openings => new()
    {
        // developer mode, desktop setting, "showRecord" → the button opens on the first menu entry
        { 1, 0, 1, false },
        { 1, 1, 1, true },
        { 1, 1, 0, false },
        { 0, 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void On_the_desktop_the_button_opens_once_on_the_first_menu_entry_only_under_the_developer_setting(int developer, int desktop, int showRecord, bool opens)
    {
        using var f = new ShopFixture();
        // The settings are stored before the scene exists, since entering the menu is the moment
        // at which they are expected to count.
        Settings.SetInt(DeveloperMode.Setting, developer);
        Settings.SetInt(ReplayKitBtnPanel.DesktopSetting, desktop);
        Settings.SetInt(SettingController.SHOWRECORD, showRecord);
        var scene = new MainUIScene(new NoViews());
        var row = new SysSceneData { id = 1000, type = 0 };
        scene.EnterScene(row);
        Assert.Equal(opens, f.panels.IsOpen<ReplayKitBtnPanel>());
        if (!opens) return;
        // The button is closed by hand first. Otherwise it would still be open from the first
        // entry, and the check after the second entry could not tell whether it had been opened
        // again.
        f.panels.CloseView<ReplayKitBtnPanel>(false, null);
        scene.LeaveScene(row);
        scene.EnterScene(row);
        Assert.False(f.panels.IsOpen<ReplayKitBtnPanel>());
        // The settings' switch opens and closes it.
        var seam = ClientSeams.Current.Inventory.ReplayKitBtnPanel;
        seam.Open();
        Assert.True(f.panels.IsOpen<ReplayKitBtnPanel>());
        seam.Close();
        Assert.False(f.panels.IsOpen<ReplayKitBtnPanel>());
    }

    /// <summary>
    /// Gives the scene an empty menu, so entering and leaving it brings up no menu views of its
    /// own.
    /// </summary>
    private sealed class NoViews : MainUIScene.IMenus
    {
        public IReadOnlyList<Type> ViewTypes => [];
        public void EnterMenu() { }
        public void LeaveMenu() { }
    }
}
