/*
 * Tests a bar that follows a world target on screen, and the progress bar built on it. The
 * follower is created in code, given its target, offset and cameras, and then run for two frames
 * so that its start and update work has happened. One test covers each way a follower can end up:
 * placed, hidden behind the camera, or disabled for want of a target. The progress test drives
 * visibility through the bar's value.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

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
        target.transform.position = new Vector3(0, 0, depth);
        UiFixture.Child(f.root, "UICam").AddComponent<UICamera>();
        var bar = new GameObject("bar");
        var fill = UiFixture.Child(bar, "fill");

        // As the HUD does it: add, then set the target and the offset, then find the cameras.
        var follow = bar.AddComponent<UIFollowTarget>();
        follow.target = target.transform;
        follow.offset = new Vector3(0, 5, 0);
        follow.AutoSetCamera();
        // The target is assigned before the first frame. The missing-target check must therefore
        // find it, which the enabled flag and the absent error confirm.
        f.host.RunFrames(2);

        Assert.True(follow.enabled);
        Assert.False(f.host.log.Contains("Expected to have 'target' set to a valid transform", LogLevel.Error));
        Assert.Same(cam, follow.gameCamera);
        Assert.Equal(visible, fill.activeSelf);
        var p = bar.transform.position;
        if (!visible)
        {
            // A hidden bar is parked far to the left and its child is deactivated, while the
            // follower itself stays enabled so it can bring the bar back.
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
        f.host.RunFrames(2);
        Assert.False(follow.enabled);
        Assert.True(f.host.log.Contains("Expected to have 'target' set to a valid transform", LogLevel.Error));
    }

    [Fact]
    public void A_progress_bar_shows_while_its_value_is_not_zero()
    {
        using var f = new UiFixture();
        var go = new GameObject("hp");
        // Kept inactive until slider, follower and progress are all in place, since waking is when
        // the bar hides itself and moves under the blood parent.
        go.SetActive(false);
        var slider = UiFixture.Child(go, "slider").AddComponent<UIProgressBar>();
        var follow = go.AddComponent<UIFollowTarget>();
        var progress = go.AddComponent<Progress>();
        go.SetActive(true);
        Assert.False(go.activeSelf);
        Assert.Same(LayerManager.Instance.bloodParent!.transform, go.transform.parent);

        var target = new GameObject("enemy").transform;
        progress.SetTarget(target, new Vector3(0, 2, 0));
        Assert.Same(target, follow.target);
        Assert.Equal(new Vector3(0, 2, 0), follow.offset);
        // A null target is ignored, so the follower keeps the previous one.
        progress.SetTarget(null, Vector3.Zero);
        Assert.Same(target, follow.target);

        progress.SetValue(0.3f);
        Assert.True(go.activeSelf);
        Assert.Equal(0.3f, slider.value, 4);
        // Zero deactivates the object and clears isShow together.
        progress.SetValue(0f);
        Assert.False(go.activeSelf);
        Assert.False(progress.isShow);
    }
}
