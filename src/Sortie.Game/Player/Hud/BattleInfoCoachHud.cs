using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Player;

/// <summary>The HUD's anchors as the battle tutorial reaches them: the open HUD's, or none.</summary>
public sealed class BattleInfoCoachHud : Sortie.Game.Battle.ICoachHud
{
    private static BattleInfoPanel? Hud => UIManager.Instance.FindView<BattleInfoPanel>();

    public GameObject? GetCoachGo(int i) => Hud?.GetCoachGo(i)?.gameObject;

    public GameObject? GetWaveLabel() => Hud?.FindChild("right/info/waveLabel");
}
