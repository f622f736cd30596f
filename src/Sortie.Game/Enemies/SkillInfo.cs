/*
 * Reads an unsigned skill id from slot 1 of its record in a flat list.
 */
namespace Sortie.Game.Enemies;

public sealed class SkillInfo : AnimatEvent
{
    public uint skillID;

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        skillID = U(info[index * paramLength + 1]);
    }
}
