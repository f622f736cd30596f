/*
 * Reads a name and a flag from one record of a flat list; only the number 1 sets the flag.
 */
namespace Sortie.Game.Enemies;

public sealed class NextAniamtInfo : AnimatEvent
{
    public string name = "";
    public bool changeData;

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        int b = index * paramLength;
        name = info[b + 1].Trim();
        changeData = I(info[b + 2]) == 1;
    }
}
