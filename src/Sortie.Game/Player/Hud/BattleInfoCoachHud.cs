using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The HUD's anchors as the battle tutorial reaches them: the open HUD's, or none.</summary>
public sealed class BattleInfoCoachHud : Sortie.Game.Battle.ICoachHud
{
    private static BattleInfoPanel? Hud => UIManager.Instance.FindView<BattleInfoPanel>();

    public GameObject? GetCoachGo(int i) => Hud?.GetCoachGo(i)?.gameObject;

    public GameObject? GetWaveLabel() => Hud?.FindChild("right/info/waveLabel");
}
