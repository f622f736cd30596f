namespace Sortie.Game.Foundation;

/// <summary>The engine's time scale and the server's clock as the controllers set them.</summary>
public interface ITimeSeam
{
    /// <summary><c>Time.timeScale</c>: 0 stands the battle still.</summary>
    void SetTimeScale(float value);

    /// <summary><c>ServerTime.SetTime</c>: the server's time in ticks, from the heartbeat.</summary>
    void SetTime(long value);
}
