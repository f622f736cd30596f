namespace Sortie.Framework;

/// <summary>Restores the previously current run when disposed.</summary>
public readonly struct RunScope : IDisposable
{
    private readonly Run? _previous;

    internal RunScope(Run? previous) => _previous = previous;

    public void Dispose() => Run.SetCurrent(_previous);
}
