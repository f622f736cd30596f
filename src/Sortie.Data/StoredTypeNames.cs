namespace Sortie.Data;

/// <summary>
/// Class names as they stand in the stored tables. The client's own classes keep the names the
/// tables were first written with; the assembly name beside them is never used for lookup.
/// </summary>
public static class StoredTypeNames
{
    public const string RecordNamespace = "com.game.data.";
    public const string CurvesData = "Assets.Scripts.com.game.core.vo.CurvesData";
    public const string SimulationKeyframe = "Assets.Scripts.com.game.core.vo.SimulationKeyframe";
    public const string BarrageItemVo = "Assets.Scripts.actor.vo.BarrageItemVo";

    /// <summary>The 3D vector of barrage entries: an object with the Single members "x", "y", "z".</summary>
    public const string Vector3 = "Vector3";

    /// <summary>The library the tool names for the client's classes.</summary>
    public const string ClientLibrary = "Sortie.Data, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The core library as the standard serializer names it.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
}
