using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Net;

/// <summary>
/// A copy of the server's clock: set by every heartbeat, advanced by real elapsed time by a forever
/// timer of the timer service, once a second of game time (so it stands still while the game is
/// paused and catches up after).
/// </summary>
public sealed class ServerTime
{
    private float _oldTime;
    private DateTime _dateTime = new(0, DateTimeKind.Utc);
    private int _timer;

    public static ServerTime Instance => Run.Current.Service<ServerTime>();

    /// <summary>Sets the clock to <paramref name="value"/> date-time ticks; the first call starts the once-a-second advance.</summary>
    public void SetTime(long value)
    {
        _dateTime = new DateTime(Math.Clamp(value, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        _oldTime = Time.realtimeSinceStartup;
        var timers = TimerManager.Instance;
        if (!timers.HasEvent(_timer))
        {
            // The heartbeat is handled before the timers' tick of its frame: the first advance comes
            // on the next frame, then one a second.
            _timer = timers.AddForeverFromNextFrame(1, UpdateServerTime);
        }
    }

    public void UpdateServerTime()
    {
        float now = Time.realtimeSinceStartup;
        long ticks = (long)Math.Round((now - _oldTime) * (double)TimeSpan.TicksPerSecond);
        if (ticks > 0 && _dateTime.Ticks <= DateTime.MaxValue.Ticks - ticks)
        {
            _dateTime = _dateTime.AddTicks(ticks);
        }
        _oldTime = now;
    }

    public long GetServerTime() => _dateTime.Ticks;

    public DateTime GetServerDate() => _dateTime;
}
