/*
 * Covers the life of a panel in UIManager: created from a template, opened, closed with or without
 * an animation, and placed in a layer container. GetView creates and opens a panel on first use
 * and later returns the same one in whatever state it is. CloseView clears isOpen at once, then
 * runs the callback and deactivates the object, waiting for the close state first if there is one
 * to play. The later tests cover the panel table, screen shapes, scroll lists, closing in bulk and
 * language changes. Templates come from the fixture's resources or from an in-memory source given
 * to it.
 */
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class PanelTests
{
    /// <summary>
    /// A panel that declares itself animated while its controller has an open state and no close
    /// state. Other tests use it as a simple panel type whose template they supply or leave out.
    /// </summary>
    public sealed class NoClosePanel : PanelBase
    {
        protected override void Awake()
        {
            base.Awake();
            _isAnimatOpen = true;
            InitAnimat();
        }
    }

    /// <summary>
    /// The controller starts in its 0.25 second open state and has no other, so a close has nothing
    /// to play.
    /// </summary>
    private static MemoryResourceSource NoCloseFiles() => new MemoryResourceSource()
        .Add("UI/NoClosePanel.template.json", """
            { "name": "NoClosePanel", "components": [ { "type": "Animator", "runtimeAnimatorController": { "res": "UI/Anim/NoClose" } } ] }
            """)
        .Add("UI/Anim/NoClose.controller.json", """
            { "name": "NoClose", "default": "NoClosePanel_open",
              "states": [ { "name": "NoClosePanel_open", "clip": { "length": 0.25, "curves": [ { "path": "", "property": "localScale.x", "keys": [[0, 0.9], [0.25, 1]] } ] } } ] }
            """);

    [Fact]
    public void GetView_creates_and_opens_once_and_OpenView_on_an_open_panel_changes_nothing()
    {
        using var f = new UiFixture();
        var rule = f.ui.GetView<RulePanel>()!;
        Assert.True(rule.isOpen);
        Assert.Equal(LayerManager.TopUILayer, rule.gameObject.layer);
        // The object's layer and its parent container have to agree, so both are checked.
        Assert.Same(LayerManager.Instance._topUIContainer!.transform, rule.transform.parent);
        var openSound = Assert.Single(SoundManager.Instance.Players);
        Assert.Equal("Music/Effect/dianji_beixuan_2", openSound.SounID);
        Assert.True(openSound.IsPlaying);
        // A second open sound would need a second player while the first still plays.
        f.ui.OpenView<RulePanel>(true);
        Assert.Same(rule, f.ui.GetView<RulePanel>());
        Assert.Single(SoundManager.Instance.Players);
    }

    [Fact]
    public void An_animated_close_runs_its_callback_only_when_the_close_state_ends()
    {
        using var f = new UiFixture();
        var rule = f.ui.GetView<RulePanel>()!;
        // Lets the opening animation finish, so the close starts from a settled panel.
        f.host.RunSeconds(0.3f);
        int closed = 0;
        f.ui.CloseView<RulePanel>(true, () => closed++);
        // isOpen turns false as soon as the close is asked for, while the object stays active so
        // the animation can be seen.
        Assert.False(rule.isOpen);
        Assert.True(rule.gameObject.activeSelf);
        f.Step();
        Assert.Equal(0, closed);
        // The limit of 60 frames makes a close that never ends fail instead of hanging. The
        // callback comes first; the object is checked for being inactive after one more frame.
        Assert.True(f.host.RunUntil(() => closed == 1, 60));
        f.Step();
        Assert.False(rule.gameObject.activeSelf);
    }

    [Fact]
    public void Reopening_during_an_animated_close_cancels_it_and_the_old_callback_never_runs()
    {
        using var f = new UiFixture();
        var rule = f.ui.GetView<RulePanel>()!;
        f.host.RunSeconds(0.3f);
        int closed = 0;
        f.ui.CloseView<RulePanel>(true, () => closed++);
        f.Step();
        f.ui.OpenView<RulePanel>(true);
        // Much longer than the close takes, so a callback or deactivation left over from it would
        // have happened by now.
        f.host.RunSeconds(1f);
        Assert.Equal(0, closed);
        Assert.True(rule.isOpen);
        Assert.True(rule.gameObject.activeSelf);
    }

    [Fact]
    public void Panels_open_and_close_while_the_time_scale_is_0()
    {
        using var f = new UiFixture();
        Time.timeScale = 0f;
        var rule = f.ui.GetView<RulePanel>()!;
        int closed = 0;
        f.ui.CloseView<RulePanel>(true, () => closed++);
        Assert.True(f.host.RunUntil(() => closed == 1, 60));
        // The animator must run on unscaled time, or a close at time scale 0 would never reach its
        // end and never call back.
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, rule.GetComponentInChildren<Animator>(true)!.updateMode);
    }

    /// <summary>
    /// Three ways to have no animation to wait for: a panel type without one, an animator that
    /// cannot run because a parent is inactive, and a caller that passes false.
    /// </summary>
    [Theory]
    [InlineData("not animated")]
    [InlineData("object inactive")]
    [InlineData("no animation asked")]
    public void A_close_without_its_animation_calls_back_at_once_and_then_deactivates(string why)
    {
        using var f = new UiFixture();
        PanelBase panel = why == "not animated" ? f.ui.GetView<WorkingPanel>()! : f.ui.GetView<RulePanel>()!;
        f.host.RunSeconds(0.3f);
        // Switches off the container, not the panel, so the panel's own activeSelf is still true
        // when the callback records it.
        if (why == "object inactive") LayerManager.Instance._topUIContainer!.SetActive(false);
        var activeAtCallback = new List<bool>();
        panel.CloseView(why != "no animation asked", () => activeAtCallback.Add(panel.gameObject.activeSelf));
        // No frame has run since CloseView, so the callback came from inside the call, and it saw
        // the panel still active. Deactivation follows the callback.
        Assert.Equal([true], activeAtCallback);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(panel.isOpen);
        // A created, closed panel is handed back as it is.
        Assert.False(why == "not animated" ? f.ui.GetView<WorkingPanel>()!.isOpen : f.ui.GetView<RulePanel>()!.isOpen);
    }

    [Fact]
    public void A_missing_close_state_closes_at_once()
    {
        using var f = new UiFixture(NoCloseFiles());
        var panel = f.ui.GetView<NoClosePanel>()!;
        int closed = 0;
        f.ui.CloseView<NoClosePanel>(true, () => closed++);
        // Checked without stepping a frame: waiting for a state that does not exist would leave
        // the panel open for good.
        Assert.Equal(1, closed);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Closing_a_panel_that_is_not_open_does_nothing_and_never_calls_back()
    {
        using var f = new UiFixture();
        int closed = 0;
        // The panel does not exist yet here. PreInit then creates it closed, so the second close
        // covers a panel that exists but is not open.
        f.ui.CloseView<RulePanel>(true, () => closed++);
        f.ui.PreInit<RulePanel>();
        Assert.False(f.ui.IsOpen<RulePanel>());
        f.ui.CloseView<RulePanel>(true, () => closed++);
        Assert.Equal(0, closed);
        Assert.False(f.ui.FindView<RulePanel>()!.gameObject.activeSelf);
    }

    [Fact]
    public void A_panel_without_template_is_not_created_and_is_logged()
    {
        using var f = new UiFixture();
        // This fixture gets no template for the panel, so GetView returns null; callers cannot
        // count on a panel.
        Assert.Null(f.ui.GetView<NoClosePanel>());
        Assert.True(f.host.log.Contains("UI/NoClosePanel", LogLevel.Error));
    }

    [Fact]
    public void A_repeated_panel_row_keeps_the_first_with_a_log_line()
    {
        var files = new MemoryResourceSource();
        using var f = new UiFixture(files);
        // The built table has one row per panel; the check runs over whatever the table holds.
        var table = DataCenter.Instance.getDicByType<Sortie.Data.Records.SysPanelData>()!;
        table[900] = new Sortie.Data.Records.SysPanelData { id = 900, panel = "ConfirmPanel", open_music = "other" };
        // Drops the current manager so that the next use of Instance builds a new one, which reads
        // the table with the added row.
        Run.Current.SetService<UIManager>(null);
        Assert.Equal("Music/Effect/sy_tishi1", UIManager.Instance.GetPanelData("ConfirmPanel")!.open_music);
        Assert.True(f.host.log.Contains("repeats panel \"ConfirmPanel\"", LogLevel.Warning));
    }

    /// <summary>
    /// The height to width ratios are 2.22 and exactly 2. A ratio of 2 is not yet tall, so a change
    /// to the limit or its comparison shows here. Bottom anchors stay put in both cases.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, true)]
    [InlineData(1080, 2160, false)]
    public void Tall_screens_push_top_anchors_down(int width, int height, bool pushed)
    {
        var files = new MemoryResourceSource().Add("UI/NoClosePanel.template.json", """
            { "name": "NoClosePanel", "children": [ { "name": "top", "components": [ { "type": "UIAnchor", "side": "Top" } ] },
                                                    { "name": "bottom", "components": [ { "type": "UIAnchor", "side": "Bottom" } ] } ] }
            """);
        using var f = new UiFixture(files, width, height);
        var panel = f.ui.GetView<NoClosePanel>()!;
        var top = panel.FindInChild<Sortie.Framework.UI.UIAnchor>("top")!;
        var bottom = panel.FindInChild<Sortie.Framework.UI.UIAnchor>("bottom")!;
        Assert.Equal(pushed ? -0.033f : 0f, top.relativeOffset.Y);
        Assert.Equal(0f, bottom.relativeOffset.Y);
    }

    /// <summary>
    /// The ratio 1.78 fits the height and 2.22 fits the width; one of the two flags is set and the
    /// other cleared.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 2400, false)]
    public void The_ui_root_fits_height_on_wide_screens_and_width_on_narrow_ones(int width, int height, bool fitsHeight)
    {
        using var f = new UiFixture(null, width, height);
        f.ui.ResetSize();
        var root = f.root.GetComponent<Sortie.Framework.UI.UIRoot>()!;
        Assert.Equal(fitsHeight, root.fitHeight);
        Assert.Equal(!fitsHeight, root.fitWidth);
    }

    [Fact]
    public void A_layer_that_is_not_a_ui_layer_places_nothing()
    {
        using var f = new UiFixture();
        var go = new GameObject("x");
        // ModelLayer has no UI container, so the call must leave both the parent and the layer
        // number as they were.
        LayerManager.Instance.AddToLayerContainer(go, LayerManager.ModelLayer);
        Assert.Null(go.transform.parent);
        Assert.Equal(0, go.layer);
    }

    /// <summary>
    /// Records what UIScrollCreate asks of an item. Hide leaves value alone, so a hidden item still
    /// shows which entry it held last.
    /// </summary>
    private sealed class Item : UIScrollItem<int>
    {
        public int value = -1;
        public bool hidden;
        public override void InitComponent(GameObject go) => gameObject = go;
        public override void SetInfo(int info, int index) { value = info; hidden = false; }
        public override void Hide() => hidden = true;
    }

    [Fact]
    public void Scroll_views_reuse_their_items_and_hide_the_rest()
    {
        using var f = new UiFixture();
        var parent = new GameObject("grid");
        var template = UiFixture.Child(parent, "item");
        var items = new List<Item>();
        UIScrollCreate.UpdateScrollView<int, Item>([1, 2, 3], template, items);
        Assert.Equal(3, items.Count);
        // The template itself becomes the first item, so three entries need just two copies and
        // the parent ends with three children.
        Assert.Same(template, items[0].gameObject);
        Assert.Equal(3, parent.transform.childCount);
        UIScrollCreate.UpdateScrollView<int, Item>([9], template, items);
        // One entry refills the first item; the other two stay in the list, hidden, with their old
        // values 2 and 3, ready for a longer list.
        Assert.Equal([9, 2, 3], items.Select(i => i.value));
        Assert.Equal([false, true, true], items.Select(i => i.hidden));

        var empty = new List<Item>();
        UIScrollCreate.UpdateScrollView<int, Item>([], UiFixture.Child(parent, "other"), empty);
        // Even an empty list makes an item out of the template, because the template would
        // otherwise stay on screen as a blank row.
        Assert.True(Assert.Single(empty).hidden);
    }
}

/// <summary>
/// Tests calls that act on the whole set of panels instead of one.
/// </summary>
public class PanelSetTests
{
    public sealed class MenuPanel : PanelBase
    {
    }

    public sealed class SectorMenuPanel : PanelBase
    {
    }

    [Fact]
    public void Closing_all_but_the_menu_leaves_the_top_bar_open()
    {
        var files = new Sortie.Framework.MemoryResourceSource()
            .Add("UI/MenuPanel.template.json", """{ "name": "MenuPanel" }""")
            .Add("UI/SectorMenuPanel.template.json", """{ "name": "SectorMenuPanel" }""");
        using var f = new UiFixture(files);
        f.ui.OpenView<MenuPanel>(true);
        f.ui.OpenView<SectorMenuPanel>(true);
        f.ui.OpenView<WorkingPanel>(true);
        f.ui.CloseAllExceptMenu();
        Assert.True(f.ui.IsOpen<MenuPanel>());
        // This name ends in "MenuPanel" too, so the exception for the menu has to match the whole
        // class name and not a part of it.
        Assert.False(f.ui.IsOpen<SectorMenuPanel>());
        Assert.False(f.ui.IsOpen<WorkingPanel>());
        f.ui.CloseAll();
        Assert.False(f.ui.IsOpen<MenuPanel>());
    }

    [Fact]
    public void A_language_change_refreshes_open_and_closed_panels()
    {
        using var f = new UiFixture();
        var dialog = f.ui.GetView<ConfirmPanel>()!;
        // Closed before the language changes: the label must still be updated, since reopening
        // hands back the same object.
        f.ui.CloseView<ConfirmPanel>(false, null);
        LanguageManager.SetUp("EN");
        f.ui.RefreshLanguage();
        Assert.Equal(LanguageManager.GetWord("ConfirmPanel.OK"), dialog.FindInChild<Sortie.Framework.UI.UILabel>("ok/bt_OK/OK")!.text);
        // If the EN word equalled the Chinese one, the check above would pass without any refresh.
        Assert.NotEqual("确定", LanguageManager.GetWord("ConfirmPanel.OK"));
    }
}
