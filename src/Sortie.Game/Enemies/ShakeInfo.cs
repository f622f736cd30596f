namespace Sortie.Game.Enemies;

/// <summary>
/// One camera shake: at <see cref="AnimatEvent.time"/> seconds, for <see cref="shakeTime"/> seconds.
/// A death's shake list and a boss timeline's shake records are made of the same three values.
/// </summary>
public sealed class ShakeInfo : AnimatEvent
{
    public float shakeTime;
    public float strength;

    public override void InitData(List<string> info, int index, int paramLength)
    {
        base.InitData(info, index, paramLength);
        int b = index * paramLength;
        shakeTime = F(info[b + 1]);
        strength = F(info[b + 2]);
    }
}
