namespace Sortie.Data;

/// <summary>How a curve continues before its first and after its last key (stored as these integers).</summary>
public enum CurveWrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
