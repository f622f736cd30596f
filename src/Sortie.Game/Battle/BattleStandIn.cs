using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Battle;

/// <summary>
/// The battle seam: the revive count goes to the player's <see cref="Player.BattleModel"/> and the team
/// to <see cref="Battle.FighterManager"/>; the quality levels log once and do nothing until they land.
/// </summary>
public sealed class BattleStandIn : IBattleSeam, IBattleSeam.IBattleModel, IBattleSeam.IFighterManager, IBattleSeam.IQualityManager
{
    /// <summary>The level a device check gives without one: high.</summary>
    public const byte DefaultQuality = 1;

    private readonly NotBuiltYet _log = new();

    public IBattleSeam.IBattleModel BattleModel => this;
    public IBattleSeam.IFighterManager FighterManager => this;
    public IBattleSeam.IQualityManager QualityManager => this;

    void IBattleSeam.IBattleModel.DecreaseAliveNum() => Player.BattleModel.Instance.DecreaseAliveNum();

    void IBattleSeam.IFighterManager.AliveFighter(uint id) => Battle.FighterManager.Instance.AliveFighter(id);

    void IBattleSeam.IFighterManager.SubtractScoreFighter() => Battle.FighterManager.Instance.SubtractScoreFighter();

    byte IBattleSeam.IQualityManager.CheckDevice()
    {
        _log.Say("QualityManager.CheckDevice");
        return DefaultQuality;
    }

    void IBattleSeam.IQualityManager.UpdateQualitySetting() => _log.Say("QualityManager.UpdateQualitySetting");

    void IBattleSeam.IQualityManager.Init() => _log.Say("QualityManager.Init");
}
