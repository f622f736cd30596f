namespace Sortie.Framework.Animation;

/// <summary>A named state of a controller: a clip, a speed and a loop flag.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed, bool loop)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
        this.loop = loop;
        shortNameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(AnimatorController.BaseLayerName + "." + name);
    }

    public string name { get; }

    /// <summary>Null when the controller named a clip that could not be loaded; such a state cannot play.</summary>
    public AnimationClip? clip { get; }

    public float speed { get; }
    public bool loop { get; }
    public int shortNameHash { get; }
    public int fullPathHash { get; }

    public override string ToString() => name;
}
