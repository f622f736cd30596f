namespace Sortie.Game.Combat;

/// <summary>13: as 8, the actor's model hidden from the first cue to the end.</summary>
public class SkillXuanfengzhan : SkillShootPoint
{
    protected override void OnCue() => _actor.ShowModel(false);

    public override void Dispose()
    {
        base.Dispose();
        _actor.ShowModel(true);
    }
}
