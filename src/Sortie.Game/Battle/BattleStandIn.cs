using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Battle;

/// <summary>
/// The battle seam: the revive count goes to the player's <see cref="Player.BattleModel"/>, the team
/// to <see cref="Battle.FighterManager"/> and the quality level to <see cref="Battle.QualityManager"/>.
/// </summary>
public sealed class BattleStandIn : IBattleSeam, IBattleSeam.IBattleModel, IBattleSeam.IFighterManager
{
    public IBattleSeam.IBattleModel BattleModel => this;
    public IBattleSeam.IFighterManager FighterManager => this;
    public IBattleSeam.IQualityManager QualityManager => Battle.QualityManager.Instance;

    void IBattleSeam.IBattleModel.DecreaseAliveNum() => Player.BattleModel.Instance.DecreaseAliveNum();

    void IBattleSeam.IFighterManager.AliveFighter(uint id) => Battle.FighterManager.Instance.AliveFighter(id);

    void IBattleSeam.IFighterManager.SubtractScoreFighter() => Battle.FighterManager.Instance.SubtractScoreFighter();
}
