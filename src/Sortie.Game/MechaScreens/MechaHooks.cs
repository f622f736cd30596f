using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>This run's <see cref="IMechaMenu"/>, set by the composition root; a test puts its double in.</summary>
public sealed class MechaHooks
{
    private IMechaMenu? _menu;

    public static MechaHooks Current => Run.Current.Service<MechaHooks>();

    public IMechaMenu Menu { get => _menu ??= Composition.MechaMenu(); set => _menu = value; }
}
