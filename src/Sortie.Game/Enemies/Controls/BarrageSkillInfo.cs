namespace Sortie.Game.Enemies;

/// <summary>Declared beside the barrage controls; nothing fills or reads it.</summary>
public sealed class BarrageSkillInfo
{
    public float time;
    public int action;
    public List<string> skillList = new();
}
