/*
 * Runs tweens in a headless host and checks the animated value, the enabled flag and the finish
 * callbacks as time passes. Each test builds its own host and root, steps one frame, starts tweens
 * through the static Begin methods and then advances the clock with RunSeconds. Halfway values are
 * compared with a rounding tolerance because time moves in whole frames.
 */
using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

public class UITweenerTests
{
    [Fact]
    public void PlaysForwardThenBackAndCallsBackOncePerFinish()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        host.Step(); // the first frame of a run has no length
        var w = UITestKit.Add<UIWidget>(root.transform, "w", 10, 10, Vector2.Zero);
        // The tween starts from the widget's current alpha of 1, so 0.25 s into the 0.5 s run
        // gives 0.5.
        var tween = TweenAlpha.Begin(w.gameObject, 0.5f, 0f);
        int kept = 0, once = 0;
        tween.AddOnFinished(() => kept++);
        tween.AddOnFinished(() => once++, oneShot: true);
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, w.alpha, 2);
        // 0.25 + 0.3 s passes the 0.5 s end, so the value must sit exactly on the target.
        host.RunSeconds(0.3f);
        Assert.Equal(0f, w.alpha);
        Assert.False(tween.enabled);
        // Extra frames after the finish would expose a callback that fires again.
        host.RunFrames(10);
        Assert.Equal((1, 1), (kept, once));

        tween.PlayReverse();
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, w.alpha, 2);
        host.RunSeconds(0.3f);
        Assert.Equal(1f, w.alpha);
        // The one-shot callback went with the first finish, so the reverse run raises only the
        // kept count.
        Assert.Equal((2, 1), (kept, once));

        // Reset goes to the start of the direction last played.
        tween.ResetToBeginning();
        Assert.Equal(0f, w.alpha);
        tween.PlayForward();
        tween.ResetToBeginning();
        Assert.Equal(1f, w.alpha);
        tween.PlayForward();
        host.RunSeconds(0.6f);
        Assert.Equal(0f, w.alpha);
        Assert.Equal((3, 1), (kept, once));
    }

    [Fact]
    public void UnscaledTweensRunAtTimeScaleZeroAndScaledOnesWait()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        host.Step(); // the first frame of a run has no length
        var a = UITestKit.Add<UIWidget>(root.transform, "a", 10, 10, Vector2.Zero);
        var b = UITestKit.Add<UIWidget>(root.transform, "b", 10, 10, Vector2.Zero);
        var unscaled = TweenPosition.Begin(a.gameObject, 1f, new Vector3(100, 0, 0));
        var scaled = TweenScale.Begin(b.gameObject, 1f, new Vector3(2, 2, 1));
        // The other tween keeps its default, which has to ignore the time scale for the checks
        // below to hold.
        scaled.ignoreTimeScale = false;
        host.run.time.timeScale = 0;
        host.RunSeconds(0.5f);
        Assert.Equal(50, a.transform.localPosition.X, 0);
        Assert.Equal(1, b.transform.localScale.X);
        host.RunSeconds(0.6f);
        Assert.Equal(100, a.transform.localPosition.X);
        Assert.False(unscaled.enabled);
        Assert.True(scaled.enabled);
        // At double speed, half a second of running covers the whole 1 s tween.
        host.run.time.timeScale = 2;
        host.RunSeconds(0.5f);
        Assert.Equal(2, b.transform.localScale.X, 3);
    }

    [Fact]
    public void DelayRotationColourAndZeroDuration()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        host.Step(); // the first frame of a run has no length
        var w = UITestKit.Add<UISprite>(root.transform, "w", 10, 10, Vector2.Zero);
        var spin = TweenRotation.Begin(w.gameObject, 1f, Rotations.Euler(0, 0, 90));
        spin.delay = 0.5f;
        // The delay is set after Begin, so the tween is rewound before a frame runs.
        spin.ResetToBeginning();
        host.RunSeconds(0.5f);
        Assert.Equal(0, w.transform.localEulerAngles.Z, 1);
        // The first 0.5 s was used up by the delay; this one is half of the 1 s turn, so 45 of 90
        // degrees.
        host.RunSeconds(0.5f);
        Assert.Equal(45, w.transform.localEulerAngles.Z, 0);

        // With zero duration the target colour is applied inside Begin, without a frame in
        // between.
        var tint = TweenColor.Begin(w.gameObject, 0f, new Color(1, 0, 0, 1));
        Assert.Equal(new Color(1, 0, 0, 1), w.color);
        Assert.False(tint.enabled);

        // A group of widgets without a widget of its own fades as one.
        var group = new GameObject("group");
        group.transform.SetParent(root.transform, false);
        var c1 = UITestKit.Add<UIWidget>(group.transform, "c1", 5, 5, Vector2.Zero);
        var c2 = UITestKit.Add<UIWidget>(group.transform, "c2", 5, 5, Vector2.Zero);
        TweenAlpha.Begin(group, 0.2f, 0.25f);
        host.RunSeconds(0.3f);
        Assert.Equal((0.25f, 0.25f), (c1.alpha, c2.alpha));
    }

    [Fact]
    public void LoopAndPingPongKeepPlaying()
    {
        using var host = UITestKit.Host();
        var root = UITestKit.Root();
        host.Step(); // the first frame of a run has no length
        var w = UITestKit.Add<UIWidget>(root.transform, "w", 10, 10, Vector2.Zero);
        var t = TweenPosition.Begin(w.gameObject, 1f, new Vector3(10, 0, 0));
        t.style = UITweenStyle.PingPong;
        int finished = 0;
        t.AddOnFinished(() => finished++);
        // One second carries x from 0 to 10 and the next half second back to 5, hence direction
        // -1.
        host.RunSeconds(1.5f);
        Assert.Equal(5, w.transform.localPosition.X, 0);
        Assert.Equal(-1, t.direction);
        t.style = UITweenStyle.Loop;
        t.PlayForward();
        host.RunSeconds(1.0f);
        Assert.True(t.enabled);
        // Neither style reaches a finish, so the callback stays silent through both.
        Assert.Equal(0, finished);
    }
}
