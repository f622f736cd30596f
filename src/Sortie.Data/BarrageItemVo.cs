using System.Numerics;

namespace Sortie.Data;

/// <summary>One entry of a barrage position list.</summary>
public sealed class BarrageItemVo
{
    public uint id;
    public uint index;
    public Vector3 pos;
    public Vector3 scale;
}
