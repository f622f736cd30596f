namespace Sortie.Game.Platform;

/// <summary>The phone's native side, reached by method name (the Android activity). Absent on the desktop.</summary>
public interface INativeBridge
{
    void CallMethod(string method, params object[] args);
}
