namespace Sortie.Game.Platform;

/// <summary>Who hears the SMS service's answers.</summary>
public interface ISmsHandler
{
    /// <summary>An action finished; action 1 is "a code was sent".</summary>
    void onComplete(int action, object? resp);

    void onError(int action, object? resp);
}
