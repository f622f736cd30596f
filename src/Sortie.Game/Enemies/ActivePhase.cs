/*
 * Parses a timeline record of three strings: time, phase number and a status that is true only for
 * 1.
 */
namespace Sortie.Game.Enemies;

public sealed class ActivePhase : AnimatEvent
{
    public int phase;
    public bool status;

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        int b = index * paramLength;
        phase = I(info[b + 1]);
        status = I(info[b + 2]) == 1;
    }
}
