using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>The battle HUD as the player's side calls it.</summary>
public interface IBattleHud
{
    void SetHp(Vector3 dropPosition);
    void RefreshWeapon();
    void ShowCircleCatch(float time, uint fighterId, uint skin);
    void ShowShieldEffect();
    void CancalShieldEffect();
    void SetScoreFly(Vector3 position);
    void ShowScoreLevelUp();
    void UpdateModelStatus();
}
