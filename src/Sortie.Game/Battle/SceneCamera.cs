using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>The battle scene's <see cref="GameCamera"/>; outside a battle scene nothing plays, nothing shakes and there is no transform.</summary>
public sealed class SceneCamera : IBattleCamera
{
    public Transform? transform => GameCamera.Instance?.transform;

    public bool Playing => GameCamera.Instance?.Playing() ?? false;

    public void StepNow() => GameCamera.Instance?.Step();

    public void Shake(float time, float strength, bool changeColor) => GameCamera.Instance?.Shake(time, strength, changeColor);
}
