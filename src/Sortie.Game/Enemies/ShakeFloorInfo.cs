/*
 * Reads a type, an offset and a strength from one fixed-length record of a flat list.
 */
using System.Numerics;

namespace Sortie.Game.Enemies;

public sealed class ShakeFloorInfo : AnimatEvent
{
    public int type;
    public Vector3 offset;
    public float strength;

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        int b = index * paramLength;
        type = I(info[b + 1]);
        // The whole vector sits in one slot, its parts separated by '_'.
        offset = Vec(info[b + 2], '_');
        strength = F(info[b + 3]);
    }
}
