namespace Sortie.Framework;

/// <summary>Where raw input comes from: the desktop window or a test script. Polled once a frame.</summary>
public interface IInputSource
{
    void Poll(RawInput raw);
}
