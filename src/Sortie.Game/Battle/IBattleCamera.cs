using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>The battle camera.</summary>
public interface IBattleCamera
{
    /// <summary>The camera's transform (its parent is tilted too), or null outside a battle scene.</summary>
    Transform? transform { get; }

    /// <summary>The camera plays a sequence: the mecha holds still.</summary>
    bool Playing { get; }

    /// <summary>Runs the camera's per-frame step once more at once (after a teleport).</summary>
    void StepNow();

    void Shake(float time, float strength, bool changeColor);
}
