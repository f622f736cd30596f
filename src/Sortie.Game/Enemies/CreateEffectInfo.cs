/*
 * Holds the settings of an effect-creating animation event, read from one group of a flat string
 * list.
 */
using System.Numerics;

namespace Sortie.Game.Enemies;

public sealed class CreateEffectInfo : AnimatEvent
{
    public const int CREATE_TYPE_PARENT_POS = 1;
    public const int CREATE_TYPE_PARENT_XZ = 2;
    public const int CREATE_TYPE_POS_ROTATION = 3;
    public int type;
    public string parent = "";
    public string url = "";
    public Vector3 offSet;

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        // Groups lie end to end: with a paramLength of 5, index 2 starts at 10 and reads entries
        // 11 to 14.
        int b = index * paramLength;
        type = I(info[b + 1]);
        parent = info[b + 2].Trim();
        url = info[b + 3].Trim();
        offSet = Vec(info[b + 4], ',');
    }
}
