using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Battle;

/// <summary>The engine's analytics service: the battle's "gameOver" event goes nowhere.</summary>
public static class Analytics
{
    public static void GameOver(uint playerID, uint wave) { }
}
