namespace Sortie.Framework.Animation;

/// <summary>
/// What a curve does outside its keys. The numbers are the ones stored in curve tables: 0 and 1 both
/// hold the end value (0 is "use the default", which is clamping).
/// </summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
