using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>14: as 8; each cue clears everybody else's once-bullets.</summary>
public sealed class SkillClearBullet : SkillShootPoint
{
    protected override void OnCue() => BulletFactory.Instance.DeadAllEnemyBullet(_actor);
}
