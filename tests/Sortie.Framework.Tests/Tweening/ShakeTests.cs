/*
 * Checks ShakePosition: how far it moves a transform, that it ends where it began, and that a
 * pooled shake behaves like a new one. The paths are sampled after each host step, and a fixed
 * random seed makes two of them comparable. The reuse tests also rely on shakes and other tweens
 * being kept apart in the pool.
 */
using System.Numerics;
using Sortie.Framework.Hosting;
using Sortie.Framework.Tweening;

namespace Sortie.Framework.Tests.Tweening;

public class ShakeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_stays_within_its_strength_runs_in_real_time_and_ends_where_it_began(bool fadeOut)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("cam").transform;
        t.localPosition = new Vector3(1, 30, 2);
        Time.timeScale = 0; // a paused game still shakes
        var shake = Tweens.ShakePosition(t, 0.5f, 2f, 10, 90f, fadeOut);
        // The first holds the largest distance of the whole run, the second the largest of steps
        // 24 to 28, near the end of the shake.
        float most = 0, late = 0;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            float d = Vector3.Distance(t.localPosition, new Vector3(1, 30, 2));
            most = Math.Max(most, d);
            if (i >= 24 && i < 29) late = Math.Max(late, d);
        }
        // The lower bound shows that the transform really moved while the time scale was 0; the
        // upper one is the strength of 2 with a little room for rounding.
        Assert.InRange(most, 0.5f, 2.0001f);
        Assert.Equal(new Vector3(1, 30, 2), t.localPosition);
        Assert.False(shake.IsPlaying());
        if (fadeOut) Assert.True(late < most * 0.5f, $"the end of a fading shake ({late}) is smaller than its start ({most})");
    }

    [Theory]
    // vibrato of the shake that ends first, then of the one that takes its pooled tween
    [InlineData(10, 10)]
    [InlineData(10, 4)]
    [InlineData(3, 12)]
    public void A_shake_on_a_reused_tween_follows_the_same_path_as_a_new_one(int first, int second)
    {
        static List<Vector3> Path(HeadlessHost host, Transform t, int vibrato, out Tween shake)
        {
            // Seeding here, just before the shake is made, cancels the random draws of any earlier
            // shake. Otherwise the two paths would differ for that reason alone.
            EngineRandom.InitState(7);
            shake = Tweens.ShakePosition(t, 0.3f, 2f, vibrato, 90f, true).SetRecyclable();
            var path = new List<Vector3>();
            for (int i = 0; i < 24; i++)
            {
                host.Step();
                path.Add(t.localPosition);
            }
            return path;
        }

        List<Vector3> fresh;
        using (var host = new HeadlessHost())
            fresh = Path(host, new GameObject("cam").transform, second, out _);
        using (var host = new HeadlessHost())
        {
            var t = new GameObject("cam").transform;
            // This shake differs from the next in duration, strength and fading, and in two cases
            // in vibrato, so any value left on the reused tween would show in the path.
            var ended = Tweens.ShakePosition(t, 0.1f, 5f, first, 90f, false).SetRecyclable();
            host.RunSeconds(0.5f);
            var again = Path(host, t, second, out var reused);
            Assert.Same(ended, reused);
            Assert.Equal(fresh, again);
            Assert.Equal(Vector3.Zero, t.localPosition);
        }
    }

    [Fact]
    public void An_ended_shake_waits_for_the_next_shake_while_other_tweens_come_and_go()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("cam").transform;
        var ended = (Tweener)Tweens.ShakePosition(t, 0.1f, 1f, 10, 90f, true).SetRecyclable();
        // The array is remembered before the shake ends, to check below that the next shake works
        // with the same one.
        var jolts = ended._shakeOffsets;
        host.RunSeconds(0.3f);
        // A hit flash made between two shakes takes a tween of its own, not the shake's.
        float seen = 0;
        var flash = Tweens.Value(0f, 1f, 0.05f, v => seen = v).SetRecyclable();
        Assert.NotSame(ended, flash);
        var next = Tweens.ShakePosition(t, 0.1f, 1f, 10, 90f, true).SetRecyclable();
        Assert.Same(ended, next);
        Assert.Same(jolts, next._shakeOffsets);
        host.RunSeconds(0.3f);
        Assert.Equal(1f, seen);
        Assert.Equal(Vector3.Zero, t.localPosition);
        // The flash's tween serves the next tween of another kind.
        Assert.Same(flash, Tweens.Value(0f, 1f, 0.05f, v => seen = v).SetRecyclable());
    }

    [Fact]
    public void A_shake_of_a_destroyed_transform_does_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("cam");
        // The shake has its whole 0.5 s ahead of it when its object is destroyed, and the host
        // then runs on past that time.
        Tweens.ShakePosition(go.transform, 0.5f, 1f);
        Objects.Destroy(go);
        host.RunSeconds(1f);
        Assert.False(go.Exists());
    }
}
