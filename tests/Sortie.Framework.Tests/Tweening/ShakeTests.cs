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
        float most = 0, late = 0;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            float d = Vector3.Distance(t.localPosition, new Vector3(1, 30, 2));
            most = Math.Max(most, d);
            if (i >= 24 && i < 29) late = Math.Max(late, d);
        }
        Assert.InRange(most, 0.5f, 2.0001f);
        Assert.Equal(new Vector3(1, 30, 2), t.localPosition);
        Assert.False(shake.IsPlaying());
        if (fadeOut) Assert.True(late < most * 0.5f, $"the end of a fading shake ({late}) is smaller than its start ({most})");
    }

    [Fact]
    public void A_shake_of_a_destroyed_transform_does_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("cam");
        Tweens.ShakePosition(go.transform, 0.5f, 1f);
        Objects.Destroy(go);
        host.RunSeconds(1f);
        Assert.False(go.Exists());
    }
}
