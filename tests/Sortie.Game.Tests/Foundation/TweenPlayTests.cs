/*
 * Drives a TweenPlay sequencer through simulated time on a headless host and checks the order of
 * its groups, its end event and its replays. Each test creates a UiFixture, then gets two 0.5 s
 * groups from TwoGroups, so a full pass takes 1 s. RunSeconds advances the run, after which the
 * tests read the tweeners' enabled flags and local positions. Times are chosen to land inside a
 * group's half second or clearly past its end.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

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
        // The root is inactive while TweenPlay is added, so includeChildren is already set when
        // the object becomes active. The tweeners sit on the children, so the sequencer depends on
        // that flag to reach them.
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
        play.OnEnd.Add(() => { finished++; Assert.Same(play, TweenPlay.Current); });
        play.PlayForward();
        // 0.3 s is inside group 0's half second, so group 1 must still be waiting.
        f.host.RunSeconds(0.3f);
        Assert.True(a.enabled);
        Assert.False(b.enabled);
        // 0.7 s in total: a ended at 0.5 s and b is 0.2 s into its own run.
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
        play.OnEnd.Add(() => throw new InvalidOperationException("end action broke"));
        play.PlayForward();
        // 1.2 s outlasts both groups, so the end action is reached. Its exception must end up in
        // the log and not escape RunSeconds, or the asserts below would not run.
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
        // Half of group 1's 0.5 s, so b must be between its ends and not already snapped back to
        // 0.
        f.host.RunSeconds(0.25f);
        Assert.True(b.enabled);
        Assert.InRange(b.transform.localPosition.Y, 1f, 9f);
        f.host.RunSeconds(1f);
        Assert.Equal(0f, a.transform.localPosition.X, 3);
        Assert.Equal(0f, b.transform.localPosition.Y, 3);
        // The end event fires once per run in either direction, so the reverse run adds exactly
        // one.
        Assert.Equal(2, finished);

        // Forward again after a reverse run.
        play.PlayForward();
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
        // At 1.25 s the third half-second slot is half over: Loop has started a again, while
        // PingPong is taking b back.
        var second = style == TweenPlay.Style.Loop ? a : b;
        var idle = second == a ? b : a;
        Assert.True(second.enabled);
        Assert.False(idle.enabled);
        // a moves only on x and b only on y, so the axis to read follows from the tweener that is
        // running.
        float now = style == TweenPlay.Style.Loop ? a.transform.localPosition.X : b.transform.localPosition.Y;
        Assert.InRange(now, 2f, 8f);
        f.host.RunSeconds(0.5f); // the other group's second pass is half way
        Assert.True(idle.enabled);
        float other = style == TweenPlay.Style.Loop ? b.transform.localPosition.Y : a.transform.localPosition.X;
        Assert.InRange(other, 2f, 8f);
    }
}
