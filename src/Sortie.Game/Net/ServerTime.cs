using Sortie.Framework;

namespace Sortie.Game.Net;

/// <summary>
/// A copy of the server's clock: set by every heartbeat, advanced by real elapsed time once a
/// second of game time (so it stands still while the game is paused and catches up after).
/// </summary>
public sealed class ServerTime
{
    private float _oldTime;
    private DateTime _dateTime = new(0, DateTimeKind.Utc);
    private SecondTicker? _ticker;

    public static ServerTime Instance => Run.Current.Service<ServerTime>();

    /// <summary>Sets the clock to <paramref name="value"/> date-time ticks; the first call starts the once-a-second advance.</summary>
    public void SetTime(long value)
    {
        _dateTime = new DateTime(Math.Clamp(value, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        _oldTime = Time.realtimeSinceStartup;
        if (_ticker == null)
        {
            _ticker = new SecondTicker(this);
            Run.Current.AddFrameService(_ticker);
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

    /// <summary>
    /// Fires at most once a frame like a forever timer without delay: on its first frame, then
    /// after each second of scaled time.
    /// </summary>
    private sealed class SecondTicker(ServerTime owner) : IFrameService
    {
        private float _elapsed = 1f;

        public FramePhase Phase => FramePhase.Early;

        public void Tick(Run run)
        {
            _elapsed += run.time.deltaTime;
            if (_elapsed >= 1f)
            {
                _elapsed -= 1f;
                if (_elapsed > 1f)
                {
                    _elapsed = 0f;
                }
                owner.UpdateServerTime();
            }
        }
    }
}
