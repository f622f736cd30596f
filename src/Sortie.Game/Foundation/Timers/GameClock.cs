using Sortie.Framework;
using Sortie.Game.Net;

namespace Sortie.Game.Foundation;

/// <summary>The time seam over the current run's engine time and server clock.</summary>
public sealed class GameClock : ITimeSeam
{
    public void SetTimeScale(float value) => Time.timeScale = value;

    public void SetTime(long value) => ServerTime.Instance.SetTime(value);
}
