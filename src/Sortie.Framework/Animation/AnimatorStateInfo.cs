namespace Sortie.Framework.Animation;

/// <summary>
/// What an animator's layer is playing: hashes of the state's names, the normalized time (passes
/// played: it keeps growing past 1, for non-looping states too), the length of one pass in seconds
/// at speed 1, and the loop flag. Default when nothing plays.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, float normalizedTime, float length, bool loop, float speed)
    {
        this.fullPathHash = fullPathHash;
        this.shortNameHash = shortNameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
        this.speed = speed;
    }

    public int fullPathHash { get; }
    public int shortNameHash { get; }

    /// <summary>The same as <see cref="fullPathHash"/>, under the older name.</summary>
    public int nameHash => fullPathHash;

    public float normalizedTime { get; }
    public float length { get; }
    public bool loop { get; }
    public float speed { get; }

    /// <summary>Whether the state is "name" or "Base Layer.name".</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return (h == fullPathHash || h == shortNameHash) && (fullPathHash != 0 || shortNameHash != 0);
    }
}
