using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Battle;

/// <summary>The battle seam until the battle flow lands: every operation logs once and does nothing.</summary>
public sealed class BattleStandIn : IBattleSeam, IBattleSeam.IBattleModel, IBattleSeam.IFighterManager, IBattleSeam.IQualityManager
{
    /// <summary>The level a device check gives without one: high.</summary>
    public const byte DefaultQuality = 1;

    private readonly NotBuiltYet _log = new();

    public IBattleSeam.IBattleModel BattleModel => this;
    public IBattleSeam.IFighterManager FighterManager => this;
    public IBattleSeam.IQualityManager QualityManager => this;

    void IBattleSeam.IBattleModel.DecreaseAliveNum() => _log.Say("BattleModel.DecreaseAliveNum");

    void IBattleSeam.IFighterManager.AliveFighter(uint id) => _log.Say("FighterManager.AliveFighter");

    void IBattleSeam.IFighterManager.SubtractScoreFighter() => _log.Say("FighterManager.SubtractScoreFighter");

    byte IBattleSeam.IQualityManager.CheckDevice()
    {
        _log.Say("QualityManager.CheckDevice");
        return DefaultQuality;
    }

    void IBattleSeam.IQualityManager.UpdateQualitySetting() => _log.Say("QualityManager.UpdateQualitySetting");

    void IBattleSeam.IQualityManager.Init() => _log.Say("QualityManager.Init");
}
