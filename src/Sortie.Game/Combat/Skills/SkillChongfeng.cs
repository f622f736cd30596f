namespace Sortie.Game.Combat;

/// <summary>12: as 13, the actor also stands still, and ends protected by buff 10008.</summary>
public sealed class SkillChongfeng : SkillXuanfengzhan
{
    protected override void OnCue()
    {
        _actor.ShowModel(false);
        _actor.EnableMove(false);
    }

    public override void Dispose()
    {
        base.Dispose();
        _actor.EnableMove(true);
        _actor.AddBuff(10008, _actor);
    }
}
