using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>
/// What the tutorial points at on the battle HUD. Anchors: 1 hit-point bar, 2 weapon icon, 3 shield
/// bar, 4 skill block, 5 first skill button, 6 weapon-switch button, 7 second skill button, 8 rage
/// button.
/// </summary>
public interface ICoachHud
{
    /// <summary>The HUD object of an anchor; null when the HUD has none.</summary>
    GameObject? GetCoachGo(int i);

    /// <summary>The HUD's wave label; null when the HUD has none.</summary>
    GameObject? GetWaveLabel();
}
