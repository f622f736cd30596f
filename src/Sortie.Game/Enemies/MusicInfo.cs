/*
 * Reads an event's url from slot 1 of its record in a flat parameter list.
 */
namespace Sortie.Game.Enemies;

public sealed class MusicInfo : AnimatEvent
{
    public string url = "";

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        url = info[index * paramLength + 1].Trim();
    }
}
