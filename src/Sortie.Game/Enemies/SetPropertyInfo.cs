/*
 * Reads a type and three numbers from one record of a flat parameter list.
 */
namespace Sortie.Game.Enemies;

public sealed class SetPropertyInfo : AnimatEvent
{
    public const int SETPOSITION_TYPE_VALUE = 1;
    public const int SETPOSITION_TYPE_HERO = 2;
    public const int SETPOSITION_TYPE_ROTATION = 3;
    public int type;
    public float x, y, z;

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        // Records lie end to end: with paramLength 5, record 2 starts at slot 10 and its type is
        // in slot 11.
        int b = index * paramLength;
        type = I(info[b + 1]);
        x = F(info[b + 2]);
        y = F(info[b + 3]);
        z = F(info[b + 4]);
    }
}
