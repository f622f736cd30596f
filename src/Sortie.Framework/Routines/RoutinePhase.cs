namespace Sortie.Framework;

/// <summary>When a waiting routine is next looked at.</summary>
public enum RoutinePhase
{
    /// <summary>After the frame's Update calls.</summary>
    Update = 0,

    /// <summary>At the end of the frame, after LateUpdate and the late services.</summary>
    EndOfFrame = 1,
}
