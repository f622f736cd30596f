/*
 * Lets the battle flow drive its screens by one-way calls: no member returns a value, so a caller
 * reports an event or asks for a screen and learns nothing back through this interface.
 */
using Sortie.Game.Battle;

namespace Sortie.Game.Player;

/// <summary>The battle screens the flow opens and tells: HUD, banners, results, revive, picker.</summary>
public interface IBattleScreens
{
    void OpenHud();
    void CloseHud();
    void HudShowSkill(bool value);
    void SetWave(uint wave);
    void FightBoss(bool value);
    void SetMecha(uint monsterId);
    void ClearHud();
    void ResetBloodTarget();
    void ShowWarning();
    void ShowDamage();
    void ShowEvent();
    void ShowColor();
    void OpenResults();
    void ShowReviveOffer();
    void OpenHeroPicker(List<FighterStatusVo> fighters);
    void ClosePickers();
    void ClearFollowBars();
    void ClearDropNames();
    void ShowPause();
}
