namespace Sortie.Game.Enemies;

/// <summary>An empty marker class of the behaviour controls.</summary>
public sealed class AIControlFocus
{
}
