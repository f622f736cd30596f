namespace Sortie.Game.Foundation;

/// <summary>A timer callback.</summary>
public delegate void TimeEventHandler();
