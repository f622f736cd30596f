namespace Sortie.Game.Battle;

/// <summary>The fight statistics of the battle, reported to the server at its end.</summary>
public interface IBattleStats
{
    void Hurt(float value);
    void AddBattleInfo(uint kind, int value, bool add);
    void SetValue(int kind, uint value);
    void AddScore(uint value);
    void AddGold(uint value);
    void UseSkill(uint id);
}
