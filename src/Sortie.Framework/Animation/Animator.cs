using System.Numerics;
using System.Text;

namespace Sortie.Framework.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the object's children.
/// </summary>
/// <remarks>
/// Ticked by <see cref="AnimatorService"/> in the Animate phase (after Update and routines, before
/// LateUpdate) with scaled or unscaled frame time (<see cref="updateMode"/>), or by hand with
/// <see cref="Update(float)"/>. A state's time advances by frame time × <see cref="speed"/> × the
/// state's speed; its normalized time is time ÷ clip length and keeps growing past 1.
/// <see cref="Play(string, int, float)"/> switches at once. A cross-fade keeps the old state as the
/// current one (<see cref="GetCurrentAnimatorStateInfo"/>) and the new one as the next
/// (<see cref="GetNextAnimatorStateInfo"/>) until the fade ends; the pose is the old state's × (1 − w)
/// plus the new one's × w, w growing linearly from 0 to 1 over the fade, and a value animated by one
/// state only blends with the value it had when the animator was bound. Events fire once per pass of
/// their time, after the pose is applied. Unknown states and bad bindings are logged and skipped.
/// </remarks>
public sealed class Animator : Behaviour
{
    [SerializeField] private AnimatorController? _controller;

    /// <summary>Multiplies the time of every state.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Whether the clips' root-motion tracks move this object.</summary>
    public bool applyRootMotion;

    internal int _serviceSlot = -1;
    private bool _wasEnabledBefore;

    private Playback _current = Playback.None;
    private Playback _next = Playback.None;
    private bool _inTransition;
    private float _fadeDuration;
    private float _fadeElapsed;

    // The controller the bindings were made for; null or another one means bind again before playing.
    private AnimatorController? _boundController;
    private readonly AnimatorBindings _bindings;
    private readonly AnimationEventDispatcher _events;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public Animator()
    {
        _bindings = new AnimatorBindings(this);
        _events = new AnimationEventDispatcher(this);
    }

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _boundController = null;
            _current = Playback.None;
            _next = Playback.None;
            _inTransition = false;
            // Template assets bind when a live copy is made, not before.
            if (value is not null && _gameObject is { _isAsset: false })
            {
                Rebind();
                EnterDefaultState();
            }
        }
    }

    public bool hasBoundPlayables => _controller is not null && _boundController == _controller;

    public int layerCount => _controller is null ? 0 : 1;

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && _inTransition;

    /// <summary>The engine's hash of a state name or path ("Base Layer.idle").</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-8: stable across runs and platforms.
        uint h = 2166136261;
        Span<byte> buffer = stackalloc byte[256];
        int count = Encoding.UTF8.GetByteCount(name);
        var bytes = count <= buffer.Length ? buffer[..count] : new byte[count];
        Encoding.UTF8.GetBytes(name, bytes);
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 16777619;
        }
        return (int)h;
    }

    protected internal override void OnEnable()
    {
        if (_controller is not null)
        {
            if (_boundController != _controller) Rebind();
            // Coming back after being disabled starts over, as pooled objects expect: from the rest
            // pose (a pose the last run left, such as the end of a one-shot clip, would stay on the
            // parts the default state does not animate), in the default state.
            if (_wasEnabledBefore) _bindings.WriteRestPose();
            if (_wasEnabledBefore || _current.state < 0) EnterDefaultState();
        }
        _wasEnabledBefore = true;
        AnimatorService.Of(gameObject.World.Run).Add(this);
    }

    protected internal override void OnDisable()
    {
        AnimatorService.Of(gameObject.World.Run).Remove(this);
    }

    // ---- playing ----

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!CheckLayer(layer, stateName)) return;
        int index = FindPlayableState(stateName, "Play");
        if (index >= 0) StartState(index, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        if (!CheckLayer(layer, stateNameHash.ToString())) return;
        int index = FindPlayableState(stateNameHash, "Play");
        if (index >= 0) StartState(index, normalizedTime);
    }

    /// <summary>Fades to the state over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!CheckLayer(layer, stateName)) return;
        int index = FindPlayableState(stateName, "CrossFade");
        if (index >= 0) StartFade(index, normalizedTransitionDuration * CurrentLength(), normalizedTimeOffset);
    }

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!CheckLayer(layer, stateNameHash.ToString())) return;
        int index = FindPlayableState(stateNameHash, "CrossFade");
        if (index >= 0) StartFade(index, normalizedTransitionDuration * CurrentLength(), normalizedTimeOffset);
    }

    /// <summary>Fades to the state over a duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!CheckLayer(layer, stateName)) return;
        int index = FindPlayableState(stateName, "CrossFadeInFixedTime");
        if (index >= 0) StartFade(index, fixedTransitionDuration, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!CheckLayer(layer, stateNameHash.ToString())) return;
        int index = FindPlayableState(stateNameHash, "CrossFadeInFixedTime");
        if (index >= 0) StartFade(index, fixedTransitionDuration, normalizedTimeOffset);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        layerIndex == 0 ? Info(_current) : default;

    /// <summary>The state being faded to; default when no fade runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        layerIndex == 0 && _inTransition ? Info(_next) : default;

    /// <summary>The weight of the next state in the running fade (0 when none runs).</summary>
    public float transitionWeight => _inTransition && _fadeDuration > 0 ? Mathf.Clamp01(_fadeElapsed / _fadeDuration) : 0f;

    /// <summary>
    /// Finds the controller's targets again (after children were added, renamed or removed) and takes
    /// their present values as the rest pose.
    /// </summary>
    public void Rebind()
    {
        _boundController = _controller;
        _reported.Clear();
        _bindings.Bind(_controller);
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (before <see cref="speed"/>) and applies the pose.</summary>
    public void Update(float deltaTime)
    {
        if (_controller is null || _gameObject is null || _destroyed) return;
        if (_boundController != _controller) Rebind();
        if (_current.state < 0) EnterDefaultState();
        Tick(deltaTime);
    }

    internal void Tick(float deltaTime)
    {
        var controller = _controller;
        if (controller is null || _current.state < 0 || _gameObject is null || _destroyed) return;
        if (_boundController != controller) Rebind();
        if (!_bindings.RefreshChangedClips(controller)) Rebind();
        float dt = deltaTime * speed;
        _events.Clear();
        var rootPos = Vector3.Zero;
        var rootRot = Vector3.Zero;
        float fadeW = 0;
        if (_inTransition)
        {
            _fadeElapsed += MathF.Abs(dt);
            // A hair's tolerance: frame times come from a clock in doubles and rarely sum exactly.
            fadeW = _fadeDuration <= 0 || _fadeElapsed >= _fadeDuration * 0.99999f ? 1f : Mathf.Clamp01(_fadeElapsed / _fadeDuration);
        }
        float currentWeight = _inTransition ? 1f - fadeW : 1f;
        Advance(ref _current, dt, currentWeight, ref rootPos, ref rootRot);
        if (_inTransition) Advance(ref _next, dt, fadeW, ref rootPos, ref rootRot);

        var ended = Playback.None;
        if (_inTransition && fadeW >= 1f)
        {
            ended = _current;
            _current = _next;
            _next = Playback.None;
            _inTransition = false;
            currentWeight = 1f;
        }
        ApplyPose(currentWeight, fadeW, in ended);
        if (applyRootMotion && (rootPos != Vector3.Zero || rootRot != Vector3.Zero))
        {
            var t = transform;
            t.position += Vector3.Transform(rootPos, t.rotation);
            if (rootRot != Vector3.Zero) t.rotation = t.rotation * Rotations.Euler(rootRot);
        }
        _events.Dispatch();
    }

    // ---- internals: states and time ----

    private struct Playback
    {
        public int state;
        public float time; // seconds of clip time since the state started, not wrapped
        public bool fresh; // no step taken yet: events at the start time are still due

        public static Playback None => new() { state = -1 };
    }

    private bool CheckLayer(int layer, string what)
    {
        if (layer == 0 || layer == -1) return true;
        Report($"layer:{layer}", $"Animator on '{name}': layer {layer} does not exist (playing {what}); only layer 0 is played");
        return false;
    }

    private int FindPlayableState(string stateName, string call)
    {
        if (_controller is null)
        {
            DebugLog.Warning($"Animator on '{name}': {call}(\"{stateName}\") without a controller");
            return -1;
        }
        int index = _controller.FindState(stateName);
        if (index < 0)
        {
            Report("state:" + stateName, $"Animator on '{name}': state '{stateName}' not found in controller '{_controller.name}'; staying in the current state");
            return -1;
        }
        if (_controller.states[index].clip is null)
        {
            Report("noclip:" + stateName, $"Animator on '{name}': state '{stateName}' of controller '{_controller.name}' has no clip; staying in the current state");
            return -1;
        }
        return index;
    }

    private int FindPlayableState(int hash, string call)
    {
        if (_controller is null)
        {
            DebugLog.Warning($"Animator on '{name}': {call}({hash}) without a controller");
            return -1;
        }
        int index = _controller.FindState(hash);
        if (index < 0)
        {
            Report("hash:" + hash, $"Animator on '{name}': no state with hash {hash} in controller '{_controller.name}'; staying in the current state");
            return -1;
        }
        if (_controller.states[index].clip is null)
        {
            Report("noclip:" + _controller.states[index].name, $"Animator on '{name}': state '{_controller.states[index].name}' has no clip; staying in the current state");
            return -1;
        }
        return index;
    }

    private void EnsureBound()
    {
        if (_boundController != _controller) Rebind();
    }

    private void EnterDefaultState()
    {
        _inTransition = false;
        _next = Playback.None;
        _current = Playback.None;
        if (_controller is null) return;
        int index = _controller.DefaultStateIndex;
        if (index >= 0 && _controller.states[index].clip is not null)
            _current = new Playback { state = index, time = 0, fresh = true };
    }

    private void StartState(int index, float normalizedTime)
    {
        EnsureBound();
        if (float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime)) normalizedTime = 0;
        _current = new Playback { state = index, time = normalizedTime * ClipLength(index), fresh = true };
        _next = Playback.None;
        _inTransition = false;
    }

    private void StartFade(int index, float seconds, float normalizedTime)
    {
        EnsureBound();
        if (float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime)) normalizedTime = 0;
        if (_current.state < 0 || seconds <= 0)
        {
            StartState(index, normalizedTime);
            return;
        }
        if (_inTransition)
        {
            // A fade during a fade starts from the state that was fading in.
            _current = _next;
        }
        _next = new Playback { state = index, time = normalizedTime * ClipLength(index), fresh = true };
        _inTransition = true;
        _fadeDuration = seconds;
        _fadeElapsed = 0;
    }

    private float ClipLength(int state) => _controller?.states[state].clip?.length ?? 0f;

    private float CurrentLength()
    {
        if (_current.state < 0 || _controller is null) return 0f;
        var s = _controller.states[_current.state];
        float len = s.clip?.length ?? 0f;
        return s.speed != 0 ? len / MathF.Abs(s.speed) : len;
    }

    private AnimatorStateInfo Info(in Playback p)
    {
        if (p.state < 0 || _controller is null) return default;
        var s = _controller.states[p.state];
        float len = s.clip?.length ?? 0f;
        float normalized = len > 0 ? p.time / len : (p.time > 0 ? 1f : 0f);
        float stateLength = s.speed != 0 ? len / MathF.Abs(s.speed) : len;
        return new AnimatorStateInfo(s.fullPathHash, s.shortNameHash, normalized, stateLength, s.loop, s.speed);
    }

    private void Advance(ref Playback p, float dt, float weight, ref Vector3 rootPos, ref Vector3 rootRot)
    {
        var state = _controller!.states[p.state];
        var clip = state.clip!;
        float from = p.time;
        float to = from + dt * state.speed;
        float len = clip.length;
        bool fresh = p.fresh;
        p.time = to;
        p.fresh = false;
        if (weight <= 0) return;
        if (clip.events.Count > 0 && (to != from || fresh)) _events.Collect(clip, state.loop, len, from, to, fresh);
        if (applyRootMotion && clip.hasRootMotion && to != from)
        {
            rootPos += (RootAt(clip, to, state.loop, len, position: true) - RootAt(clip, from, state.loop, len, position: true)) * weight;
            rootRot += (RootAt(clip, to, state.loop, len, position: false) - RootAt(clip, from, state.loop, len, position: false)) * weight;
        }
    }

    // This step's pose: the current state by its weight and, during a fade, the next one by its own.
    private void ApplyPose(float currentWeight, float nextWeight, in Playback ended)
    {
        if (!_bindings.BeginPose()) return;
        var controller = _controller!;
        _bindings.Accumulate(controller, _current.state, _current.time, currentWeight);
        if (_inTransition) _bindings.Accumulate(controller, _next.state, _next.time, nextWeight);
        // In the step a fade ends, what only the old state animated arrives at its rest value (weight 0
        // of the old state) instead of keeping the last blend.
        if (ended.state >= 0) _bindings.Touch(controller, ended.state);
        _bindings.WritePose();
    }

    /// <summary>A state's clip time wrapped (looping) or clamped into one pass.</summary>
    internal static float LocalTime(float time, bool loop, float len)
    {
        if (len <= 0) return 0;
        return loop ? Mathf.Repeat(time, len) : Mathf.Clamp(time, 0, len);
    }

    // The root track's value at an unwrapped time: each completed loop adds one pass's displacement.
    private static Vector3 RootAt(AnimationClip clip, float time, bool loop, float len, bool position)
    {
        float cycles = 0, local;
        if (len <= 0) local = 0;
        else if (loop)
        {
            cycles = MathF.Floor(time / len);
            local = time - cycles * len;
        }
        else local = Mathf.Clamp(time, 0, len);
        var value = Vector3.Zero;
        var first = position ? ClipProperty.RootPositionX : ClipProperty.RootRotationX;
        // By index: a foreach over the read-only list would box its enumerator on every step.
        var channels = clip.channels;
        for (int i = 0; i < channels.Count; i++)
        {
            var c = channels[i];
            int axis = c.property - first;
            if ((uint)axis > 2) continue;
            float v = c.curve.Evaluate(local);
            float pass = cycles != 0 ? c.curve.Evaluate(len) - c.curve.Evaluate(0) : 0;
            Set(ref value, axis, v + cycles * pass);
        }
        return value;

        static void Set(ref Vector3 v, int axis, float x)
        {
            if (axis == 0) v.X = x;
            else if (axis == 1) v.Y = x;
            else v.Z = x;
        }
    }

    /// <summary>Logs a problem once per key until the next bind.</summary>
    internal void Report(string key, string message)
    {
        if (_reported.Add(key)) DebugLog.Warning(message);
    }
}
