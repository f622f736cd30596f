namespace Sortie.Framework.Animation;

/// <summary>
/// A call made when a clip's playback passes <see cref="time"/> (seconds): the method
/// <see cref="functionName"/> of the behaviours on the animated object, with no argument, or one of
/// type string, int, float or <see cref="AnimationEvent"/>.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;

    public override string ToString() => $"{functionName} at {time}s";
}
