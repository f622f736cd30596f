using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>The kept behaviour on which <see cref="RoutineManager"/> runs its routines.</summary>
public sealed class RoutineHost : Behaviour
{
}
