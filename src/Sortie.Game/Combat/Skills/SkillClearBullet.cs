namespace Sortie.Game.Combat;

/// <summary>14: as 8; each cue clears everybody else's once-bullets.</summary>
public sealed class SkillClearBullet : SkillShootPoint
{
    protected override void OnCue() => BulletFactory.Instance.DeadAllEnemyBullet(_actor);
}
