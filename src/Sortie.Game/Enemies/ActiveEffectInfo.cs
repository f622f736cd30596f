/*
 * Parses a timeline record of two strings: the time, then the trimmed name of the child to
 * reactivate.
 */
namespace Sortie.Game.Enemies;

public sealed class ActiveEffectInfo : AnimatEvent
{
    public string name = "";

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        name = info[index * paramLength + 1].Trim();
    }
}
