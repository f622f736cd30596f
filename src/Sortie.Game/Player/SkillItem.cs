using Sortie.Data.Records;
using Sortie.Game.Battle;

namespace Sortie.Game.Player;

/// <summary>The counters of one battle skill.</summary>
public sealed class SkillItem
{
    public uint num;
    public uint maxNum;
    public uint power;
    public uint maxpower;
    public float cd;
    public SysSkillData skillData = null!;
    public float lastUseTime;

    /// <summary>The skill kind: the first number of the row's cd list.</summary>
    public uint Kind => skillData.cd.Count > 0 ? skillData.cd[0] : 0;

    /// <summary>Energy toward the next charge; one charge per call, the rest carries over.</summary>
    public void AddPower(uint value)
    {
        if (maxpower == 0 || num >= maxNum) return;
        power += value;
        if (power < maxpower) return;
        power -= maxpower;
        num++;
        if (Kind == 3) BattleContext.Current.Fighters.UpdateScoreFighter();
        BattleModel.Instance.ExcuteEffect(6, null);
    }

    /// <summary>Charges added straight; a full (or over-full) skill keeps its count.</summary>
    public void AddSkill(uint u)
    {
        if (maxpower == 0 || num >= maxNum) return;
        num = Math.Min(num + u, maxNum);
    }
}
