/*
 * Checks how helper components behave over time and at their limits: tween sequencing, screen
 * followers, fades, drag input, time left to a stamp and flip book quads. Each class covers one
 * helper family and shares no state with the others. Tests create a fixture, build a small object
 * tree, advance the host by seconds or frames and compare the result with hand-worked values.
 * Timed checks mostly sample the middle of a tween and use wide ranges, so they do not depend on
 * the exact frame boundary.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

/// <summary>
/// Exercises a sequencer over two half-second groups. A full pass takes about 1 s, and the run
/// times below are chosen around that length.
/// </summary>
public class TweenPlayTests
{
    /// <summary>Two groups of position tweeners on one object: group 0 moves x, group 1 moves y.</summary>
    private static (TweenPlay play, TweenPosition a, TweenPosition b, GameObject go) TwoGroups()
    {
        var root = new GameObject("seq");
        var ga = UiFixture.Child(root, "a");
        var gb = UiFixture.Child(root, "b");
        var a = ga.AddComponent<TweenPosition>();
        a.from = Vector3.Zero; a.to = new Vector3(10, 0, 0); a.duration = 0.5f; a.tweenGroup = 0;
        var b = gb.AddComponent<TweenPosition>();
        b.from = Vector3.Zero; b.to = new Vector3(0, 10, 0); b.duration = 0.5f; b.tweenGroup = 1;
        // The sequencer is added while the root is inactive, so includeChildren is already true
        // when it wakes. The tweeners sit on child objects and would be missed otherwise.
        root.SetActive(false);
        var play = root.AddComponent<TweenPlay>();
        play.includeChildren = true;
        root.SetActive(true);
        return (play, a, b, root);
    }

    [Fact]
    public void A_sequence_plays_its_groups_in_order_and_finishes_once()
    {
        using var f = new UiFixture();
        var (play, a, b, _) = TwoGroups();
        int finished = 0;
        // Current is set while the end actions run, so it is checked inside the callback; after
        // the run it must be null again.
        play.OnEnd.Add(() => { finished++; Assert.Same(play, TweenPlay.Current); });
        play.PlayForward();
        f.host.RunSeconds(0.3f);
        Assert.True(a.enabled);
        Assert.False(b.enabled);
        // Total time is now 0.7 s: group 0 ended at 0.5 s and group 1 is part way through.
        f.host.RunSeconds(0.4f);
        Assert.Equal(10f, a.transform.localPosition.X, 3);
        Assert.True(b.enabled);
        f.host.RunSeconds(0.6f);
        Assert.Equal(10f, b.transform.localPosition.Y, 3);
        Assert.Equal(1, finished);
        Assert.Null(TweenPlay.Current);
    }

    [Fact]
    public void A_throwing_end_action_is_logged_and_leaves_no_current_sequencer()
    {
        using var f = new UiFixture();
        var (play, _, _, _) = TwoGroups();
        // The exception must end up in the log and not escape into the frame loop. Current must
        // still be reset, or later code would see a sequencer that has finished.
        play.OnEnd.Add(() => throw new InvalidOperationException("end action broke"));
        play.PlayForward();
        f.host.RunSeconds(1.2f);
        Assert.True(f.host.log.Contains("end action broke", LogLevel.Error));
        Assert.Null(TweenPlay.Current);
    }

    [Fact]
    public void A_sequence_played_again_or_in_reverse_runs_its_tweeners_again()
    {
        using var f = new UiFixture();
        var (play, a, b, _) = TwoGroups();
        int finished = 0;
        play.OnEnd.Add(() => finished++);
        play.PlayForward();
        f.host.RunSeconds(1.2f);
        Assert.Equal(1, finished);

        // Reverse: group 1 runs back first, then group 0.
        play.PlayReverse();
        // About half of group 1's backward run, so y should be near 5. Had the tweener not
        // restarted, it would still sit at 10 or jump to 0.
        f.host.RunSeconds(0.25f);
        Assert.True(b.enabled);
        Assert.InRange(b.transform.localPosition.Y, 1f, 9f);
        f.host.RunSeconds(1f);
        Assert.Equal(0f, a.transform.localPosition.X, 3);
        Assert.Equal(0f, b.transform.localPosition.Y, 3);
        // A reverse run counts as a finish too, which takes the counter from 1 to 2.
        Assert.Equal(2, finished);

        // Forward again after a reverse run.
        play.PlayForward();
        // Group 0 must start from 0 again after the reverse run, so x is caught half way up before
        // the sequence is left to finish.
        f.host.RunSeconds(0.25f);
        Assert.InRange(a.transform.localPosition.X, 1f, 9f);
        f.host.RunSeconds(1f);
        Assert.Equal(10f, b.transform.localPosition.Y, 3);
        Assert.Equal(3, finished);
    }

    [Theory]
    [InlineData(TweenPlay.Style.Loop)]
    [InlineData(TweenPlay.Style.PingPong)]
    public void Looping_and_ping_pong_sequences_keep_replaying_their_groups(TweenPlay.Style style)
    {
        using var f = new UiFixture();
        var (play, a, b, _) = TwoGroups();
        play.style = style;
        play.PlayForward();
        // a runs 0..0.5 s and b 0.5..1 s; then Loop runs a, b again, PingPong runs b back, then a back.
        f.host.RunSeconds(1.25f);
        // At 1.25 s the second pass is a quarter second old. Loop is then moving a again, while
        // PingPong is moving b back, so the expected tweener depends on the style.
        var second = style == TweenPlay.Style.Loop ? a : b;
        var idle = second == a ? b : a;
        Assert.True(second.enabled);
        Assert.False(idle.enabled);
        float now = style == TweenPlay.Style.Loop ? a.transform.localPosition.X : b.transform.localPosition.Y;
        // Half way through a 0 to 10 move is about 5 in either direction, so one range serves both
        // styles.
        Assert.InRange(now, 2f, 8f);
        f.host.RunSeconds(0.5f); // the other group's second pass is half way
        Assert.True(idle.enabled);
        float other = style == TweenPlay.Style.Loop ? b.transform.localPosition.Y : a.transform.localPosition.X;
        Assert.InRange(other, 2f, 8f);
    }
}

/// <summary>
/// Covers the follower's outcomes for orthographic and perspective cameras, a missing target, and
/// the progress bar that uses it.
/// </summary>
public class FollowerTests
{
    [Theory]
    [InlineData(true, 5f, true)]
    [InlineData(true, -5f, true)]   // an orthographic camera never has a target behind it
    [InlineData(false, 5f, true)]
    [InlineData(false, -5f, false)] // behind a perspective camera
    public void A_follower_made_in_code_follows_the_target_it_is_given(bool orthographic, float depth, bool visible)
    {
        using var f = new UiFixture();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = orthographic;
        var target = new GameObject("enemy");
        // The camera is left at its default pose, so the sign of z decides whether the target is
        // in front of it or behind it.
        target.transform.position = new Vector3(0, 0, depth);
        UiFixture.Child(f.root, "UICam").AddComponent<UICamera>();
        var bar = new GameObject("bar");
        var fill = UiFixture.Child(bar, "fill");

        // As the HUD does it: add, then set the target and the offset, then find the cameras.
        var follow = bar.AddComponent<UIFollowTarget>();
        follow.target = target.transform;
        follow.offset = new Vector3(0, 5, 0);
        follow.AutoSetCamera();
        f.host.RunFrames(2);

        Assert.True(follow.enabled);
        Assert.False(f.host.log.Contains("Expected to have 'target' set to a valid transform", LogLevel.Error));
        // The camera was never assigned by hand; AutoSetCamera must have found it.
        Assert.Same(cam, follow.gameCamera);
        Assert.Equal(visible, fill.activeSelf);
        var p = bar.transform.position;
        if (!visible)
        {
            // Hiding moves the bar off screen as well as switching its child off, so the screen
            // position checks below do not apply.
            Assert.Equal(new Vector3(-1000, 0, 0), p);
            return;
        }
        // The screen centre, lifted by the offset; z takes the converted point's y.
        Assert.Equal(Screen.width / 2f, p.X, 2);
        Assert.Equal(Screen.height / 2f + 5f, p.Y, 2);
        Assert.Equal(Screen.height / 2f, p.Z, 2);
    }

    [Fact]
    public void A_follower_left_without_a_target_logs_and_disables_itself()
    {
        using var f = new UiFixture();
        var follow = new GameObject("bar").AddComponent<UIFollowTarget>();
        // The check for a target happens once frames run, not when the component is added. That
        // gives calling code time to assign one.
        f.host.RunFrames(2);
        Assert.False(follow.enabled);
        Assert.True(f.host.log.Contains("Expected to have 'target' set to a valid transform", LogLevel.Error));
    }

    [Fact]
    public void A_progress_bar_shows_while_its_value_is_not_zero()
    {
        using var f = new UiFixture();
        var go = new GameObject("hp");
        go.SetActive(false);
        var slider = UiFixture.Child(go, "slider").AddComponent<UIProgressBar>();
        var follow = go.AddComponent<UIFollowTarget>();
        var progress = go.AddComponent<Progress>();
        // Activation wakes the components together. The bar then has no value to show, so it goes
        // inactive at once and is attached to the blood layer.
        go.SetActive(true);
        Assert.False(go.activeSelf);
        Assert.Same(LayerManager.Instance.bloodParent!.transform, go.transform.parent);

        var target = new GameObject("enemy").transform;
        progress.SetTarget(target, new Vector3(0, 2, 0));
        Assert.Same(target, follow.target);
        Assert.Equal(new Vector3(0, 2, 0), follow.offset);
        // Passing null must not clear the follower's target, because a follower without one would
        // log an error and disable itself.
        progress.SetTarget(null, Vector3.Zero);
        Assert.Same(target, follow.target);

        // Setting a value above zero activates the object and passes the value on to the slider;
        // zero hides it again.
        progress.SetValue(0.3f);
        Assert.True(go.activeSelf);
        Assert.Equal(0.3f, slider.value, 4);
        progress.SetValue(0f);
        Assert.False(go.activeSelf);
        Assert.False(progress.isShow);
    }
}

/// <summary>
/// Covers group fades, alpha written to a shared material, and a billboard's turn toward the
/// camera.
/// </summary>
public class FadeHelperTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TweenAlphas_fades_every_widget_below_or_the_panel(bool withPanel)
    {
        using var f = new UiFixture();
        var go = new GameObject("group");
        var panel = withPanel ? go.AddComponent<UIPanel>() : null;
        var a = UiFixture.Child(go, "a").AddComponent<UIWidget>();
        var hidden = UiFixture.Child(go, "b");
        var b = hidden.AddComponent<UIWidget>();
        hidden.SetActive(false); // inactive widgets fade too

        var tween = TweenAlphas.Begin(go, 0.5f, 0f);
        Assert.Equal(1f, tween.from);
        Assert.Equal(0f, tween.to);
        // Runs 0.1 s beyond the fade so the tween has reached its end and disabled itself.
        f.host.RunSeconds(0.6f);
        if (withPanel)
        {
            Assert.Equal(0f, panel!.alpha, 3);
            // Fading both panel and widgets would apply the fade twice, so the widget must stay at
            // 1.
            Assert.Equal(1f, a.alpha);
        }
        else
        {
            Assert.Equal(0f, a.alpha, 3);
            Assert.Equal(0f, b.alpha, 3);
        }
        Assert.False(tween.enabled);

        var instant = TweenAlphas.Begin(go, 0f, 0.4f);
        Assert.False(instant.enabled);
        // No frame runs between Begin and this check, so the value must have been written during
        // the call. The inactive widget b is read to show that it is included.
        Assert.Equal(0.4f, withPanel ? panel!.alpha : b.alpha, 4);
        Assert.Equal(0f, instant.from, 3);
    }

    [Fact]
    public void MaterialColor_replaces_only_the_alpha_of_the_shared_material()
    {
        using var f = new UiFixture();
        var shared = new Material();
        shared.SetColor("_TintColor", new Color(0.2f, 0.4f, 0.6f, 1f));
        var one = new GameObject("one");
        one.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var other = new GameObject("other");
        var otherRenderer = other.AddComponent<MeshRenderer>();
        otherRenderer.sharedMaterial = shared;
        var mc = one.AddComponent<MaterialColor>();

        mc.alpha = 0.25f; // at once
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), shared.GetColor("_TintColor"));
        Assert.Same(shared, otherRenderer.sharedMaterial);
        // A frame passes so that the component's own update runs, which must leave the alpha as
        // set.
        f.Step();
        Assert.Equal(0.25f, shared.GetColor("_TintColor").a);
    }

    [Fact]
    public void A_billboard_turns_about_the_vertical_axis_only()
    {
        using var f = new UiFixture();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // The board stays at the origin, so the level direction to the camera is +x even though
        // the camera is 20 units higher.
        cam.transform.position = new Vector3(10, 20, 0);
        var board = new GameObject("board").AddComponent<Billboard>();
        f.Step();
        var forward = board.transform.forward;
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, forward.X, 4);
    }
}

/// <summary>
/// Drag handlers receive steps in screen pixels, not UI units. The screen size is chosen so that
/// the two clearly differ.
/// </summary>
public class DragUnitTests
{
    [Fact]
    public void Drag_handlers_take_their_steps_in_screen_pixels_on_a_scaled_screen()
    {
        // 1080 × 1920 shows 1024 UI units of height: 1.875 pixels a unit.
        using var f = new UiFixture(width: 1080, height: 1920);
        API.activeHeight = 1024;
        var area = UiFixture.Child(f.root, "area");
        var widget = area.AddComponent<UIWidget>();
        // 1080 / 1.875 = 576 and 1920 / 1.875 = 1024, so the widget covers the whole screen and
        // the press at its centre hits it.
        widget.width = 576;
        widget.height = 1024;
        var spun = new GameObject("spun");
        var turned = new GameObject("turned");
        var moved = new GameObject("moved");
        UISpin.Create(area, spun);
        var rotation = area.AddComponent<UIRotation>();
        rotation.targetObj = turned;
        UIMove.Create(area, moved);
        f.Step();

        var centre = new Vector2(540, 960);
        f.host.input.PressMouse(centre);
        // The press gets a frame of its own, so that the move after it is seen as a drag from the
        // centre.
        f.Step();
        f.host.input.SetMousePosition(centre + new Vector2(30, 0)); // 16 UI units: past the drag threshold
        f.Step();

        // Euler angles are reported from 0 to 360, so a turn of −30 reads as 330.
        Assert.Equal(330f, spun.transform.eulerAngles.Y, 2);      // −30 pixels × speed 1
        Assert.Equal(-30f, rotation.axisX, 3);
        // Works out to 0.75 × 0.5333 = 0.4.
        Assert.Equal(30f / 40f * (1024f / 1920f), rotation.cXY, 4); // the ratio turns pixels into UI units
        // The object moves by the full 30 pixels, not by the 16 units they represent.
        Assert.Equal(-30f, moved.transform.localPosition.X, 3);
    }
}

/// <summary>
/// Fixes the rounding and limits of the countdown helpers against a clock held at 1,000,000,000.
/// </summary>
public class LeftTimeTests
{
    /// <summary>
    /// Days round up, so 90 s is 1 day and exactly 86400 s is also 1. A stamp 10 s in the past
    /// gives 0 seconds but −1 days. The largest stamp is 3,294,967,295 s ahead, more than an int
    /// can hold; it is held at 2,147,483,647, and dividing by 86400 gives 24855.1, rounded up to
    /// 24856.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_090u, 90, 1)]
    [InlineData(1_000_000_000u + 86400u, 86400, 1)]
    [InlineData(999_999_990u, 0, -1)]
    [InlineData(uint.MaxValue, int.MaxValue, 24856)] // far ahead ("never"): held at the largest count, not wrapped into the past
    public void Seconds_and_days_left_to_a_stamp(uint stamp, int seconds, int days)
    {
        using var f = new GameFixture(startTimers: false);
        TimeUtil.Zone = TimeZoneInfo.Utc;
        // The clock is replaced after the fixture is built, so the results depend on the stamp
        // alone and not on when the test runs.
        TimeUtil.NowSource = () => DateTimeOffset.FromUnixTimeSeconds(1_000_000_000);
        Assert.Equal(seconds, TimeUtil.GetLeftSecondsFromTimeStamp(stamp));
        Assert.Equal(days, TimeUtil.GetLeftDaysFromTimeStamp(stamp));
    }
}

/// <summary>
/// Both flip book types must produce the same quad, although one takes a game object as its target
/// and the other a sprite renderer.
/// </summary>
public class FlipBookQuadTests
{
    [Fact]
    public void Both_flip_books_build_their_quad_on_the_target_mesh_filter()
    {
        using var f = new UiFixture();
        var fxGo = new GameObject("fx");
        var meshTarget = UiFixture.Child(fxGo, "mesh");
        var meshFilter = meshTarget.AddComponent<MeshFilter>();
        var fx = fxGo.AddComponent<SubuvFx>();
        fx.targetObj = meshTarget;
        fx.DrawMesh();

        var spriteGo = new GameObject("fx2");
        var spriteTarget = UiFixture.Child(spriteGo, "sprite");
        var spriteFilter = spriteTarget.AddComponent<MeshFilter>();
        var fx2 = spriteGo.AddComponent<SubuvFx2>();
        // The target is the renderer, but the mesh must land on the filter that sits on the same
        // object.
        fx2.targetObj = spriteTarget.AddComponent<SpriteRenderer>();
        fx2.DrawMesh();

        // Corners run (0,0), (0,100), (100,100) and then (100,100), (100,0), (0,0), so both
        // triangles wind the same way. The indices are simply 0 to 5 because no vertex is shared,
        // and a change in vertex order must be matched in the uv list.
        foreach (var filter in new[] { meshFilter, spriteFilter })
        {
            var mesh = filter.mesh;
            Assert.Equal(new Vector3[] { new(0, 0, 0), new(0, 100, 0), new(100, 100, 0), new(100, 100, 0), new(100, 0, 0), new(0, 0, 0) }, mesh.vertices);
            Assert.Equal(new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 1), new(1, 0), new(0, 0) }, mesh.uv);
            Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, mesh.triangles);
        }
    }
}
