using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

public enum RemoveEnemyReson
{
    DEAD = 0,
    OUT_OF_VIEW = 1,
    MOMENT = 2,
}
