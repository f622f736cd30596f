namespace Sortie.Framework.Animation;

/// <summary>
/// Named states of one layer ("Base Layer"), each a clip with a speed and a loop flag, and the state
/// an animator enters first. Loaded from ".controller.json" files (see docs/animation.md).
/// </summary>
public sealed class AnimatorController : Asset
{
    public const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorState> _states = new();
    private AnimationClip[] _clips = [];

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>The first state entered; the first state when none was named.</summary>
    public string defaultState { get; set; } = "";

    /// <summary>The distinct clips of the states, in state order.</summary>
    public AnimationClip[] animationClips => _clips;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        if (FindState(name) >= 0) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        var state = new AnimatorState(name, clip, speed, loop ?? clip?.loop ?? false);
        _states.Add(state);
        if (clip is not null && Array.IndexOf(_clips, clip) < 0)
        {
            var clips = new AnimationClip[_clips.Length + 1];
            _clips.CopyTo(clips, 0);
            clips[^1] = clip;
            _clips = clips;
        }
        return state;
    }

    /// <summary>The index of the state named "name" or "Base Layer.name", or -1.</summary>
    public int FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].name == name) return i;
        const string prefix = BaseLayerName + ".";
        if (name.StartsWith(prefix, StringComparison.Ordinal))
            return FindState(name[prefix.Length..]);
        return -1;
    }

    /// <summary>The index of the state with this short-name or full-path hash, or -1.</summary>
    public int FindState(int hash)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].shortNameHash == hash || _states[i].fullPathHash == hash) return i;
        return -1;
    }

    internal int DefaultStateIndex
    {
        get
        {
            if (_states.Count == 0) return -1;
            int i = defaultState.Length > 0 ? FindState(defaultState) : 0;
            return i < 0 ? 0 : i;
        }
    }
}
