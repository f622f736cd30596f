using Sortie.Framework;

namespace Sortie.Framework.Tests.Core;

/// <summary>A component whose constructor fails, as one with a bug would.</summary>
public sealed class Fragile : Behaviour
{
    public Fragile() => throw new InvalidOperationException("fragile by design");
}
