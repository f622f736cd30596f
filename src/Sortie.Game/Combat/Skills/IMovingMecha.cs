using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Battle;

namespace Sortie.Game.Combat;

/// <summary>A mecha that says whether it is being steered (the warp laser swings out while it is).</summary>
public interface IMovingMecha
{
    bool isMoving { get; }
}
