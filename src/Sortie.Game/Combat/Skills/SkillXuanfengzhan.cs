using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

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
