using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Records;

namespace Sortie.Game.Battle;

/// <summary>A fighter of the battle with its dead flag.</summary>
public sealed class FighterStatusVo
{
    public PFighter fighter = null!;
    public bool isDead;
}
