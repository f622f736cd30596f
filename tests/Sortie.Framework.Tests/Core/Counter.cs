using Sortie.Framework;

namespace Sortie.Framework.Tests.Core;

/// <summary>Counts its own updates; used to show that a kept object keeps its state.</summary>
public sealed class Counter : Behaviour
{
    public int updates;

    protected internal override void Update() => updates++;
}
