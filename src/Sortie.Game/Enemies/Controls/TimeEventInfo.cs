/*
 * Holds one parsed timeline entry, which AIControlTimeEvent creates from a parameter triple and
 * later runs by its type.
 */
namespace Sortie.Game.Enemies;

/// <summary>One timed event of a timeline: kind, arguments and time from the timeline's start.</summary>
public sealed class TimeEventInfo
{
    /// <summary>
    /// The kinds are matched with numbers written in the parameter data, so renumbering one changes
    /// what existing rows do.
    /// </summary>
    public const int TIME_EVENT_ANIMAT = 1;
    public const int TIME_EVENT_RANDOM_ANIMAT = 2;
    public const int TIME_EVENT_SET_OUT_VIEW = 3;
    public const int TIME_EVENT_SET_STATUS = 4;
    public const int TIME_EVENT_FACE_TO_HERO = 5;
    public const int TIME_EVENT_SET_ROTATION = 6;
    public const int TIME_EVENT_RANDOM_MOVE = 7;
    public const int TIME_EVENT_CREATE_EFFECT = 8;
    public const int TIME_EVENT_SET_POS_RANGE = 9;
    public const int TIME_EVENT_SET_EXTRA_NUM = 10;
    public const int TIME_EVENT_MOVE_FORWARD = 11;
    public const int TIME_EVENT_TWEEN_LOOKAT_HERO = 12;

    public int type;
    /// <summary>
    /// Arguments by position, with a meaning that depends on type: for a forward move, the first is
    /// the distance and the second the seconds.
    /// </summary>
    public string[] param = Array.Empty<string>();
    public float time;
}
