using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// Holds one run-wide value of a static field. Client statics live in the current run so that
/// every run (and every test) starts clean.
/// </summary>
internal sealed class RunSlot<T> where T : class
{
    public T? value;

    public static T? Get() => Run.CurrentOrNull?.FindService<RunSlot<T>>()?.value;

    public static void Set(T? value) => Run.Current.Service<RunSlot<T>>().value = value;
}
