namespace Sortie.Game.Battle;

/// <summary>The engine's analytics service: the battle's "gameOver" event goes nowhere.</summary>
public static class Analytics
{
    public static void GameOver(uint playerID, uint wave) { }
}
