using Sortie.Testing;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

/// <summary>The per-frame paths of the hub, the timers and the bus reuse their objects once warm.</summary>
public class SteadyStateAllocationTests
{
    private sealed class Ticker : IUpdate
    {
        public int ticks;
        public void Update() => ticks++;
        public void ClearUpdate() { }
    }

    [Fact]
    public void Ticks_timers_and_dispatches_allocate_nothing_once_warm()
    {
        using var f = new GameFixture();
        var ticker = new Ticker();
        var hubList = new UpdateList();
        hubList.Add(ticker);
        int heard = 0;
        MyEventDispatcher.CallBack onEnemyDead = _ => heard++;
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, onEnemyDead);
        TimeEventHandler tick = () => CommonDispatcher.Instance.dispatchEvent(CommonEnum.ENEMY_DEAD, null);
        TimeEventHandler shot = () => { };
        f.timers.AddForever(0, 0, tick, false);
        var timers = f.timers;
        var bus = CommonDispatcher.Instance;
        for (int i = 0; i < 5; i++) f.Step();
        void Frames()
        {
            for (int i = 0; i < 100; i++)
            {
                timers.AddOnce(0, shot); // a one-shot reuses a pooled event
                timers.Update();
                hubList.Walk();
                bus.dispatchEvent(CommonEnum.ENEMY_DEAD, null);
            }
        }
        // Two warming rounds (pools filled, lists sized, code compiled), then five measured ones.
        long allocated = Allocation.LeastPerRound(Frames);
        Assert.Equal(0, allocated);
        Assert.True(heard >= 700);
        Assert.Equal(700, ticker.ticks);
    }
}
