namespace Sortie.Game.Battle;

/// <summary>A chapter group as declared beside the schedule; nothing fills it.</summary>
public sealed class GroupData
{
    public bool allKill;
    public List<WaveInfo> chapterDatas = new();
    public uint groupID;
}
