/*
 * Exercises things that move or follow over time: floating tips, target followers, bezier flights,
 * fading views and drag handlers, along with the reward popup, text checks and the seams between
 * shell and client. Tests that need a scene create a UiFixture, start a motion, advance the host
 * by seconds or single frames, and compare positions, alpha or rotation. The waits are a little
 * longer than the motions they cover, so changing a duration can break a test that looks
 * unrelated. Some tests set the time scale to 0 to prove that a motion or timer runs on real time.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class MotionTests
{
    [Fact]
    public void Tips_float_on_their_own_labels_and_return_to_the_pool()
    {
        using var f = new UiFixture();
        var tips = TweenTipsManager.Instance;
        tips.ShowTips("one");
        f.host.RunSeconds(0.3f);
        tips.ShowTips("two");
        tips.ShowTips("three");
        var msg = f.root.transform.Find("Layer/TopLayerContainer/MsgPanel")!;
        // Three tips alive together need three labels; sharing one would cut the earlier text
        // short.
        Assert.Equal(3, msg.childCount);
        f.host.RunSeconds(0.5f);
        var first = msg.GetChild(0).GetComponentInChildren<UILabel>()!;
        Assert.True(first.transform.localPosition.Y > 0);
        f.host.RunSeconds(2f);
        // By now 2.8 seconds have passed since the first tip and 2.5 since the other two, so the
        // three labels are idle. Alpha must be back at 1, or a label that had faded out would be
        // invisible when reused.
        Assert.Equal(3, tips.idleCount);
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(1f, first.alpha);
        tips.ShowTips("again");
        Assert.Equal(3, msg.childCount);
        // The new tip takes a label from the pool: idle drops from 3 to 2 and no child is added.
        Assert.Equal(2, tips.idleCount);
    }

    [Fact]
    public void The_reward_popup_is_skipped_when_a_reward_is_a_mecha_skin()
    {
        using var f = new UiFixture();
        var popup = new Sortie.Game.Tests.Net.FakeSeams();
        ClientSeams.Current.Inventory = popup;
        // This is the live list of recorded calls, so its count grows with each popup shown below.
        var shown = popup.Calls;
        var goods = DataCenter.Instance.getDicByType<SysGoodsData>()!;
        // The built goods hold no skin; one is added so the skipping case always runs.
        const uint skin = 919191;
        goods[skin] = new SysGoodsData { id = skin, type = 5 };
        AwardsControl.Instance.ShowAward([10000, 5, 424242, 1]); // an id without a row is not a skin
        Assert.Single(shown);
        AwardsControl.Instance.ShowAward([10000, 5, skin, 1]);
        // The count is still 1: one skin in the award holds back the whole popup, including the
        // ordinary 10000 entry.
        Assert.Single(shown);
        // The reply handlers reach the gate through the shell.
        GameShell.Current.ShowAward([10000, 7]);
        Assert.Equal(2, shown.Count);
        Assert.Equal([10000u, 7u], Assert.IsType<Sortie.Game.Tests.Net.Seam.ShowAwardsPanel>(shown[1]).Award);
        Assert.False(f.host.log.Contains("AwardsControl.ShowAward", LogLevel.Warning));
    }

    /// <summary>
    /// Viewport x runs from 0 to 1. At 0.99 the target is in view, at exactly 1 it already counts
    /// as outside, and at 1.5 it stays visible because hiding is switched off.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0.5f, true, true)]
    [InlineData(1f, 0.5f, true, false)]
    [InlineData(1.5f, 0.5f, false, true)]
    public void A_follower_hides_its_children_out_of_view(float vx, float vy, bool disableIfInvisible, bool visible)
    {
        using var f = new UiFixture();
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5;
        var target = new GameObject("enemy");
        // Orthographic camera at the origin looking down +Z: viewport x = 0.5 + x / (2 × size × aspect).
        float aspect = cam.aspect;
        // Solves the viewport formula for the world position; with size 5 the view is 10 units
        // high. For vx = 0.99 this gives x = 4.9 × aspect, just inside the edge at 5 × aspect, and
        // vy = 0.5 gives y = 0. The z of 5 puts the target in front of the camera.
        target.transform.position = new Vector3((vx - 0.5f) * 10f * aspect, (vy - 0.5f) * 10f, 5f);
        var ui = new GameObject("bar");
        UiFixture.Child(ui, "fill");
        var uiCam = UiFixture.Child(f.root, "UICam").AddComponent<UICamera>();
        var follow = ui.AddComponent<UIFollowTarget>();
        // Kept disabled until the target, both cameras and the flag are set, so that nothing can
        // run on a half-configured follower.
        follow.enabled = false;
        follow.target = target.transform;
        follow.gameCamera = cam;
        follow.uiCamera = uiCam;
        follow.disableIfInvisible = disableIfInvisible;
        follow.enabled = true;
        follow.Step();
        Assert.Equal(visible, follow.isVisible);
        Assert.Equal(visible, ui.transform.GetChild(0).gameObject.activeSelf);
        // A hidden follower is parked far to the left as well as having its children switched off.
        if (!visible) Assert.Equal(new Vector3(-1000, 0, 0), ui.transform.position);
        else Assert.Equal(ui.transform.position.Y, ui.transform.position.Z, 3); // z follows y
    }

    /// <summary>
    /// A tab counts as a space, not just the blank character.
    /// </summary>
    [Theory]
    [InlineData("a b", true)]
    [InlineData("a\tb", true)]
    [InlineData("ab", false)]
    public void Spaces(string text, bool has) => Assert.Equal(has, InputUtil.HasSpace(text));

    /// <summary>
    /// One odd character among recognised ones is accepted, as "abc☀" shows. Both samples that are
    /// refused consist wholly of such characters. Chinese names pass while Korean ones do not.
    /// </summary>
    [Theory]
    [InlineData("abc☀", false)]
    [InlineData("名字", false)]
    [InlineData("☀☁", true)]
    [InlineData("한국", true)]
    public void Unrecognized_characters(string text, bool unrecognized) => Assert.Equal(unrecognized, InputUtil.HasUnrecognizedChar(text));

    [Fact]
    public void Emoji_are_filtered()
    {
        // The first emoji takes two UTF-16 chars (a surrogate pair) and the sun takes one, so the
        // filter has to remove both forms without leaving half a pair. Chinese characters must
        // come through untouched.
        Assert.Equal("hi", InputUtil.FilterEmoji("h\U0001F600i☀"));
        Assert.Equal("名字", InputUtil.FilterEmoji("名字"));
    }

    [Fact]
    public void A_bezier_flight_ends_on_its_point_in_real_time_and_calls_back_once()
    {
        using var f = new UiFixture();
        var go = new GameObject("coin");
        go.transform.position = new Vector3(1, 2, 3);
        // With scaled time stopped, the flight can only move if it runs on real time.
        Time.timeScale = 0f;
        int done = 0;
        var flight = BezierMove.To(go.transform, new Vector3(10, 2, 3), 0.5f, 4f).OnComplete(() => done++);
        Assert.Equal(new Vector3(1, 2, 3), flight.startPoint);
        f.host.RunSeconds(0.25f);
        Assert.NotEqual(new Vector3(1, 2, 3), go.transform.position);
        // 0.65 seconds in total, past the 0.5 second flight, so a second callback would have had
        // time to show up.
        f.host.RunSeconds(0.4f);
        Assert.Equal(1, done);
        Assert.True(Vector3.Distance(new Vector3(10, 2, 3), go.transform.position) < 1e-4f);
        // At t = 0 the curve is at its first point, whatever the other three are.
        Assert.Equal(new Vector3(1, 2, 3), BezierMove.CalculateCubicBezierPoint(0, new Vector3(1, 2, 3), Vector3.One, Vector3.One, Vector3.Zero));
    }

    [Fact]
    public void Random_points_around_lie_on_the_24_directions()
    {
        using var f = new UiFixture();
        Assert.Equal(24, BezierMove.baseDirectionList.Count);
        // Entry 6, a quarter of the way through the 24, points along +X, which pins the order of
        // the list as well as its length.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), BezierMove.baseDirectionList[6]) < 1e-5f);
        // The direction is random, so several draws are checked. The height stays that of the
        // centre (7) and the distance of 2 is measured in the XZ plane.
        for (int i = 0; i < 20; i++)
        {
            var p = BezierMove.GetRandomPosAroundPoint(new Vector3(0, 7, 0), 2f);
            Assert.Equal(7f, p.Y);
            Assert.Equal(2f, new Vector2(p.X, p.Z).Length(), 4);
        }
    }

    [Fact]
    public void A_sub_view_fades_in_and_out_and_stays_active()
    {
        using var f = new UiFixture();
        var go = new GameObject("view");
        var widget = go.AddComponent<UIWidget>();
        // A view is a plain object that is handed its game object, not a component added to it.
        var view = new ViewBase { gameObject = go };
        view.Show();
        // Show sets alpha to 0 at once, before any frame runs, so the view does not flash at full
        // strength ahead of the fade.
        Assert.Equal(0f, widget.alpha);
        f.host.RunSeconds(0.4f);
        Assert.Equal(1f, widget.alpha, 3);
        view.Hide();
        f.host.RunSeconds(0.4f);
        Assert.Equal(0f, widget.alpha, 3);
        // Hide only fades. Code that needs the object inactive has to switch it off itself.
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void The_run_seams_reach_the_client_and_a_stand_in_says_once_what_is_not_built()
    {
        using var f = new UiFixture();
        var shell = GameShell.Current;
        var seams = ClientSeams.Current;
        Time.timeScale = 1f;
        // The time scale stays at 0 for the rest of this test, and the scheduled action further
        // down relies on that.
        seams.Time.SetTimeScale(0f);
        Assert.Equal(0f, Time.timeScale);
        Sortie.Game.Menus.MenuScreens.Open("NoSuchPanel");
        // Opened twice on purpose: the log check below accepts a single warning, so the repeat
        // must be silent.
        Sortie.Game.Menus.MenuScreens.Open("NoSuchPanel");
        Assert.Single(f.host.log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchPanel.OpenView is not built yet", StringComparison.Ordinal));
        // A screen that lands replaces its seam; the calls reach it typed.
        var screens = new Sortie.Game.Tests.Net.FakeSeams();
        seams.MechaScreens = screens;
        seams.MechaScreens.HandbookPanel.SetFocus(12003);
        Assert.Equal([new Sortie.Game.Tests.Net.Seam.SetFocus(12003)], screens.Calls);
        int ran = 0;
        shell.Schedule(0.5f, () => ran++);
        f.host.RunSeconds(0.6f); // real time: runs although the time scale is 0
        Assert.Equal(1, ran);
        Assert.Equal("确定", shell.GetWord("ConfirmPanel.OK"));
        Assert.NotEmpty(shell.GetRows<SysPanelData>());
        // The draw must stay below 1; a caller that multiplies it by a count would otherwise get
        // an index one past the end.
        for (int i = 0; i < 100; i++) Assert.InRange(shell.NextRandom(), 0.0, 0.9999999);
    }
}

/// <summary>
/// Tests the three handlers that turn or shift a model while the pointer drags over an area:
/// UISpin, UIRotation and UIMove. The first three tests call OnDrag directly with a step; the last
/// drives the mouse, so that event routing and screen scaling take part too.
/// </summary>
public class DragHelperTests
{
    [Fact]
    public void A_spun_model_turns_back_to_rest_in_0_3_seconds_after_release()
    {
        using var f = new UiFixture();
        var area = new GameObject("area");
        var model = new GameObject("model");
        var spin = UISpin.Create(area, model)!;
        // The button goes down first so that ReleaseMouse later is a real change from pressed to
        // released.
        f.host.input.PressMouse(System.Numerics.Vector2.Zero);
        f.Step();
        spin.isDragging = true;
        spin.OnDrag(new System.Numerics.Vector2(30, 0));
        Assert.NotEqual(System.Numerics.Quaternion.Identity, model.transform.rotation);
        f.host.input.ReleaseMouse();
        f.host.RunSeconds(0.4f);
        Assert.False(spin.isDragging);
        Assert.True(Rotations.Angle(System.Numerics.Quaternion.Identity, model.transform.rotation) < 0.01f);
        // Without a drag area, Create returns null and logs an error instead of throwing, so
        // callers have to check the result.
        Assert.Null(UISpin.Create(null, model));
        Assert.True(f.host.log.Contains("UISpin Create Fail,must have a spin drag space", LogLevel.Error));
    }

    [Fact]
    public void A_rotated_model_coasts_to_a_stop_after_release()
    {
        using var f = new UiFixture();
        var area = new GameObject("area");
        var model = new GameObject("model");
        API.activeHeight = 1024;
        var rotation = area.AddComponent<UIRotation>();
        rotation.targetObj = model;
        f.host.input.PressMouse(System.Numerics.Vector2.Zero);
        rotation.OnDrag(new System.Numerics.Vector2(80, 0));
        f.Step();
        f.host.input.ReleaseMouse();
        // Taken after the release, so any difference one frame later comes from the leftover speed
        // and not from the drag.
        var before = model.transform.rotation;
        f.Step();
        Assert.NotEqual(before, model.transform.rotation); // still coasting
        f.host.RunSeconds(3f);
        var stopped = model.transform.rotation;
        f.Step();
        Assert.Equal(stopped, model.transform.rotation);
        // The speed has to reach exactly 0, not just a small value, or the model would creep on
        // and the rotations compared above would differ.
        Assert.Equal(0f, rotation.tempSpeed);
    }

    [Fact]
    public void A_moved_model_springs_back_unless_allowed_to_stay()
    {
        using var f = new UiFixture();
        var area = new GameObject("area");
        var model = new GameObject("model");
        var move = UIMove.Create(area, model)!;
        move.OnDrag(new System.Numerics.Vector2(-10, 0));
        // The model moves against the sign of the drag step: −10 in x gives +10.
        Assert.Equal(10f, model.transform.localPosition.X, 3);
        move.OnDragOut();
        f.host.RunSeconds(0.4f);
        Assert.Equal(0f, model.transform.localPosition.X, 3);
        // With recoverFun set, the same drag and release end at 10 instead of 0: its answer for
        // the offset decides whether the model springs back.
        move.recoverFun = offset => offset.X > 5;
        move.OnDrag(new System.Numerics.Vector2(-10, 0));
        move.OnDragOut();
        f.host.RunSeconds(0.4f);
        Assert.Equal(10f, model.transform.localPosition.X, 3);
    }

    [Fact]
    public void Drag_handlers_take_their_steps_in_screen_pixels_on_a_scaled_screen()
    {
        // 1080 × 1920 shows 1024 UI units of height: 1.875 pixels a unit.
        using var f = new UiFixture(width: 1080, height: 1920);
        API.activeHeight = 1024;
        var area = UiFixture.Child(f.root, "area");
        var widget = area.AddComponent<UIWidget>();
        // 576 × 1024 units cover the screen (1080 / 1.875 = 576), so a press at the centre lands
        // on the area.
        widget.width = 576;
        widget.height = 1024;
        var spun = new GameObject("spun");
        var turned = new GameObject("turned");
        var moved = new GameObject("moved");
        // The three handlers share one area, so a single drag feeds them all and their results can
        // be compared for the same 30 pixels.
        UISpin.Create(area, spun);
        var rotation = area.AddComponent<UIRotation>();
        rotation.targetObj = turned;
        UIMove.Create(area, moved);
        f.Step();

        var centre = new Vector2(540, 960);
        f.host.input.PressMouse(centre);
        f.Step();
        f.host.input.SetMousePosition(centre + new Vector2(30, 0)); // 16 UI units: past the drag threshold
        f.Step();

        // Euler angles are read back between 0 and 360, so a turn of −30 shows as 330.
        Assert.Equal(330f, spun.transform.eulerAngles.Y, 2);      // −30 pixels × speed 1
        Assert.Equal(-30f, rotation.axisX, 3);
        // Works out as 0.75 × 0.5333 = 0.4.
        Assert.Equal(30f / 40f * (1024f / 1920f), rotation.cXY, 4); // the ratio turns pixels into UI units
        Assert.Equal(-30f, moved.transform.localPosition.X, 3);
    }
}
