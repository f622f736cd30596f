using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Base of the run-wide managers: one instance per run, made on first use.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    /// <summary>The run's one instance.</summary>
    public static T Instance => Run.Current.Service<T>();

    /// <summary>Whether the run has made its instance yet.</summary>
    public static bool HasInstance => Run.CurrentOrNull?.FindService<T>() is not null;
}
