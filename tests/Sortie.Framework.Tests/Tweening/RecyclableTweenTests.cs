/*
 * Checks the pool behind SetRecyclable: an opted-in tween's object serves again after its end,
 * under a new generation, and neither making nor ending pooled tweens allocates. The tests use
 * MoveBlendable, whose moves add up on one transform, so many tweens can share it.
 */
using System.Numerics;
using Sortie.Framework.Hosting;
using Sortie.Framework.Tweening;

namespace Sortie.Framework.Tests.Tweening;

public class RecyclableTweenTests
{
    [Fact]
    public void AnOptedInTweenIsReusedAfterItsEndAndItsGenerationMovesOn()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("shot");
        var first = Tweens.MoveBlendable(go.transform, new Vector3(0, 0, 1), 0.1f).SetRecyclable();
        int generation = first.generation;
        var kept = Tweens.MoveBlendable(go.transform, new Vector3(1, 0, 0), 0.1f); // not opted in
        host.RunSeconds(0.3f);
        Assert.Equal(new Vector3(1, 0, 1), go.transform.position);
        var second = Tweens.MoveBlendable(go.transform, new Vector3(0, 0, 1), 0.1f);
        Assert.Same(first, second);
        Assert.NotEqual(generation, second.generation);
        // The pool held one object and the line for second took it, so this call has to make a new
        // tween.
        var third = Tweens.MoveBlendable(go.transform, new Vector3(0, 0, 1), 0.1f);
        Assert.NotSame(kept, third);  // the plain tween was not pooled
        Assert.False(kept.IsActive());
        host.RunSeconds(0.3f);
        // Three moves of 1 along Z have run: first, second and third.
        Assert.Equal(3f, go.transform.position.Z, 4);
    }

    [Fact]
    public void OptedInTweensAllocateNothingOnceThePoolHoldsThem()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("shot");
        void Round()
        {
            // A round can stay free of allocation only if its 20 tweens have ended and gone back
            // before the next round asks for 20.
            for (int i = 0; i < 20; i++) Tweens.MoveBlendable(go.transform, new Vector3(0, 0, 0.01f), 0.02f).SetRecyclable();
            host.Step();
            host.Step();
        }
        long bytes = Sortie.Testing.Allocation.LeastPerRound(Round);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void MoreTweensComingBackOrEndingInOneStepThanEverBeforeAllocateNothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("shot");
        long Round(int n, Func<int, float> duration)
        {
            // the tweens are made (new ones allocated) before the measure; only their ends are measured
            for (int i = 0; i < n; i++) Tweens.MoveBlendable(go.transform, new Vector3(0, 0, 0.01f), duration(i)).SetRecyclable();
            // Measuring starts after the tweens are made, so any room the pool needs for their
            // return must already be there. The count is for this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunSeconds(0.7f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, TweenService.Of(host.run).count);
            return bytes;
        }
        // The first spreads the ends from 0.02 s to 0.6 s, ten tweens to each duration when n is
        // 300; the second ends all at 0.3 s. Both finish within the 0.7 s of a round.
        Func<int, float> fewAtATime = i => 0.02f * (1 + i % 30), together = _ => 0.3f;
        Round(5, fewAtATime);   // the code's first run
        Assert.Equal(0, Round(300, fewAtATime));   // 295 new tweens back in the pool
        Assert.Equal(0, Round(300, together));     // the same 300 ending in one step
    }
}
