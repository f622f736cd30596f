using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Inventory;

/// <summary>This run's <see cref="IInventoryMenu"/>, set by the composition root; a test puts its double in.</summary>
public sealed class InventoryHooks
{
    private IInventoryMenu? _menu;

    public static InventoryHooks Current => Run.Current.Service<InventoryHooks>();

    public IInventoryMenu Menu { get => _menu ??= Composition.InventoryMenu(); set => _menu = value; }
}
