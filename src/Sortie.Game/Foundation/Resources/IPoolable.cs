namespace Sortie.Game.Foundation;

/// <summary>A pooled plain object.</summary>
public interface IPoolable
{
    /// <summary>Once, after construction.</summary>
    void Create();

    /// <summary>Each time the object is handed out.</summary>
    void New();

    /// <summary>Each time it is given back.</summary>
    void Delete();
}
