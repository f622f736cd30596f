using System.Numerics;
using System.Reflection;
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

    // Bindings: one slot per distinct (target, property); clips map their channels to slots.
    private AnimatorController? _boundController;
    private int[][] _clipSlots = [];
    private int[] _clipVersions = [];
    private float[] _defaults = [];
    private float[] _acc = [];
    private float[] _weight = [];
    private bool[] _touched = []; // slots this step's pose sets (weight may be 0 as a fade ends)
    private readonly List<SlotInfo> _slots = new();
    private readonly List<TransformTarget> _transforms = new();
    private readonly List<MaterialTarget> _materials = new();
    private readonly List<ComponentTarget> _componentTargets = new();
    private readonly List<AnimationEvent> _eventsDue = new();
    private readonly List<AnimationEvent> _eventsDispatching = new();
    private int _dispatchDepth;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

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
            // Coming back after being disabled starts over, as pooled objects expect.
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
        _slots.Clear();
        _transforms.Clear();
        _materials.Clear();
        _componentTargets.Clear();
        _reported.Clear();
        if (_controller is null)
        {
            _clipSlots = [];
            _clipVersions = [];
            return;
        }
        var clips = _controller.animationClips;
        _clipSlots = new int[clips.Length][];
        _clipVersions = new int[clips.Length];
        for (int c = 0; c < clips.Length; c++) BindClip(c, clips[c]);
        _acc = new float[_slots.Count];
        _weight = new float[_slots.Count];
        _touched = new bool[_slots.Count];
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
        RefreshChangedClips();
        float dt = deltaTime * speed;
        _eventsDue.Clear();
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
        DispatchEvents();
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
        if (clip.events.Count > 0 && (to != from || fresh)) CollectEvents(clip, state.loop, len, from, to, fresh);
        if (applyRootMotion && clip.hasRootMotion && to != from)
        {
            rootPos += (RootAt(clip, to, state.loop, len, position: true) - RootAt(clip, from, state.loop, len, position: true)) * weight;
            rootRot += (RootAt(clip, to, state.loop, len, position: false) - RootAt(clip, from, state.loop, len, position: false)) * weight;
        }
    }

    private static float LocalTime(float time, bool loop, float len)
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
        var start = Vector3.Zero;
        var end = Vector3.Zero;
        var first = position ? ClipProperty.RootPositionX : ClipProperty.RootRotationX;
        foreach (var c in clip.channels)
        {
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

    private void CollectEvents(AnimationClip clip, bool loop, float len, float from, float to, bool includeStart)
    {
        var events = clip.events;
        if (to < from)
        {
            // Playing backwards: the same rule mirrored.
            (from, to) = (to, from);
        }
        if (!loop || len <= 0)
        {
            float lo = from, hi = MathF.Min(to, len > 0 ? len : to);
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].time;
                if ((t > lo || (includeStart && t == lo)) && t <= hi) _eventsDue.Add(events[i]);
            }
            return;
        }
        // Each pass k fires the events at k × len + t that fall in (from, to].
        int firstPass = (int)MathF.Floor(from / len);
        int lastPass = (int)MathF.Floor(to / len);
        if (lastPass - firstPass > 64) firstPass = lastPass - 64; // a huge step fires a bounded number of passes
        for (int k = firstPass; k <= lastPass; k++)
        {
            float baseTime = k * len;
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].time;
                float at = baseTime + t;
                if ((at > from || (includeStart && at == from)) && at <= to) _eventsDue.Add(events[i]);
            }
        }
    }

    // ---- internals: binding and pose ----

    private enum TargetKind { Transform, Material, Component, Root, None }

    private struct SlotInfo
    {
        public TargetKind kind;
        public int target;
        public int channel; // index into the target's value block
    }

    private sealed class TransformTarget
    {
        public required Transform transform;
        public Vector3 restEuler;
        public readonly int[] slots = [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1];
    }

    private sealed class MaterialTarget
    {
        public required Material material;
        public required string property;
        public bool isColor;
        public readonly int[] slots = [-1, -1, -1, -1];
    }

    private sealed class ComponentTarget
    {
        public required Component component;
        public required ComponentMember member;
        public readonly int[] slots = [-1, -1, -1, -1];
    }

    private void BindClip(int clipIndex, AnimationClip clip)
    {
        var map = new int[clip.channels.Count];
        for (int i = 0; i < map.Length; i++) map[i] = BindChannel(clip, clip.channels[i]);
        _clipSlots[clipIndex] = map;
        _clipVersions[clipIndex] = clip.version;
        if (_defaults.Length < _slots.Count) Array.Resize(ref _defaults, Math.Max(_slots.Count, _defaults.Length * 2));
    }

    private void RefreshChangedClips()
    {
        var clips = _controller!.animationClips;
        if (clips.Length != _clipSlots.Length)
        {
            Rebind();
            return;
        }
        bool changed = false;
        for (int c = 0; c < clips.Length; c++)
        {
            if (clips[c].version == _clipVersions[c]) continue;
            BindClip(c, clips[c]);
            changed = true;
        }
        if (changed)
        {
            _acc = new float[_slots.Count];
            _weight = new float[_slots.Count];
            _touched = new bool[_slots.Count];
        }
    }

    private int BindChannel(AnimationClip clip, ClipChannel channel)
    {
        if (channel.isRootMotion) return -1;
        if (channel.isComponentChannel) return BindComponentChannel(clip, channel);
        Transform? target = channel.path.Length == 0 ? transform : transform.Find(channel.path);
        if (target is null)
        {
            Report("path:" + clip.name + ":" + channel.path,
                $"Animator on '{name}': clip '{clip.name}' names missing child path '{channel.path}'");
            return -1;
        }
        if (channel.property <= ClipProperty.Active)
        {
            int t = TransformTargetOf(target);
            int ch = (int)channel.property;
            var slots = _transforms[t].slots;
            if (slots[ch] < 0) slots[ch] = NewSlot(TargetKind.Transform, t, ch, DefaultOf(target, channel.property));
            return slots[ch];
        }
        var renderer = target.gameObject.GetComponent<Renderer>();
        if (renderer is null)
        {
            Report("mat:" + clip.name + ":" + channel.path,
                $"Animator on '{name}': clip '{clip.name}' animates material property '{channel.materialProperty}' of '{channel.path}', which has no renderer");
            return -1;
        }
        bool isColor = channel.property != ClipProperty.MaterialFloat;
        var material = renderer.material;
        int m = MaterialTargetOf(material, channel.materialProperty, isColor);
        if (m < 0)
        {
            Report("matkind:" + clip.name + ":" + channel.path + ":" + channel.materialProperty,
                $"Animator on '{name}': clip '{clip.name}' animates '{channel.materialProperty}' of '{channel.path}' both as a colour and as a float; the second use is skipped");
            return -1;
        }
        int index = isColor ? channel.property - ClipProperty.MaterialColorR : 0;
        var mt = _materials[m];
        if (mt.slots[index] < 0)
        {
            float def = isColor ? Channel(material.GetColor(mt.property), index) : material.GetFloat(mt.property);
            mt.slots[index] = NewSlot(TargetKind.Material, m, index, def);
        }
        return mt.slots[index];
    }

    // Resolves the component type and member once per bind; a bad track is logged once and skipped,
    // the rest of the clip plays.
    private int BindComponentChannel(AnimationClip clip, ClipChannel channel)
    {
        string problem;
        var type = ComponentTypes.Find(channel.component);
        Transform? target = null;
        Component? component = null;
        ComponentMember? member = null;
        if (type is null)
        {
            problem = ComponentTypes.IsAmbiguous(channel.component)
                ? $"component type '{channel.component}' is ambiguous; name it by its full name"
                : $"unknown component type '{channel.component}'";
        }
        else if ((target = channel.path.Length == 0 ? transform : transform.Find(channel.path)) is null)
        {
            problem = $"missing child path '{channel.path}'";
        }
        else if ((component = target.gameObject.GetComponent(type)) is null)
        {
            problem = $"'{(channel.path.Length == 0 ? target.gameObject.name : channel.path)}' has no {type.Name}";
        }
        else if ((member = ComponentMember.Find(type, channel.member, out problem)) is not null
            && member.isColor != (channel.property != ClipProperty.ComponentFloat))
        {
            problem = member.isColor
                ? $"{type.Name}.{channel.member} is a Color; its keys must be colours"
                : $"{type.Name}.{channel.member} is a float; its keys must be numbers";
            member = null;
        }
        if (member is null || component is null)
        {
            Report("comp:" + clip.name + ":" + channel.path + ":" + channel.component + "." + channel.member,
                $"Animator on '{name}': clip '{clip.name}', track {channel.trackName}: {problem}; the track is skipped");
            return -1;
        }

        int index = member.isColor ? channel.property - ClipProperty.ComponentColorR : 0;
        int t = ComponentTargetOf(component, member);
        var ct = _componentTargets[t];
        if (ct.slots[index] < 0)
        {
            float def = member.isColor ? Channel(member.GetColor(component), index) : member.GetFloat(component);
            ct.slots[index] = NewSlot(TargetKind.Component, t, index, def);
        }
        return ct.slots[index];
    }

    private int ComponentTargetOf(Component c, ComponentMember member)
    {
        for (int i = 0; i < _componentTargets.Count; i++)
        {
            var ct = _componentTargets[i];
            if (ct.component == c && ct.member == member) return i;
        }
        _componentTargets.Add(new ComponentTarget { component = c, member = member });
        return _componentTargets.Count - 1;
    }

    private static float Channel(Color c, int i) => i switch { 0 => c.r, 1 => c.g, 2 => c.b, _ => c.a };

    private static float DefaultOf(Transform t, ClipProperty p)
    {
        switch (p)
        {
            case ClipProperty.PositionX: return t.localPosition.X;
            case ClipProperty.PositionY: return t.localPosition.Y;
            case ClipProperty.PositionZ: return t.localPosition.Z;
            case ClipProperty.RotationX: return Signed(t.localEulerAngles.X);
            case ClipProperty.RotationY: return Signed(t.localEulerAngles.Y);
            case ClipProperty.RotationZ: return Signed(t.localEulerAngles.Z);
            case ClipProperty.ScaleX: return t.localScale.X;
            case ClipProperty.ScaleY: return t.localScale.Y;
            case ClipProperty.ScaleZ: return t.localScale.Z;
            default: return t.gameObject.activeSelf ? 1f : 0f;
        }
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private int NewSlot(TargetKind kind, int target, int channel, float def)
    {
        _slots.Add(new SlotInfo { kind = kind, target = target, channel = channel });
        if (_defaults.Length < _slots.Count) Array.Resize(ref _defaults, Math.Max(_slots.Count, Math.Max(8, _defaults.Length * 2)));
        _defaults[_slots.Count - 1] = def;
        return _slots.Count - 1;
    }

    private int TransformTargetOf(Transform t)
    {
        for (int i = 0; i < _transforms.Count; i++)
            if (_transforms[i].transform == t) return i;
        var e = t.localEulerAngles;
        _transforms.Add(new TransformTarget { transform = t, restEuler = new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z)) });
        return _transforms.Count - 1;
    }

    private int MaterialTargetOf(Material m, string property, bool isColor)
    {
        for (int i = 0; i < _materials.Count; i++)
        {
            var mt = _materials[i];
            if (mt.material == m && mt.property == property) return mt.isColor == isColor ? i : -1;
        }
        _materials.Add(new MaterialTarget { material = m, property = property, isColor = isColor });
        return _materials.Count - 1;
    }

    private void ApplyPose(float currentWeight, float nextWeight, in Playback ended)
    {
        int n = _slots.Count;
        if (n == 0) return;
        if (_acc.Length < n)
        {
            _acc = new float[n];
            _weight = new float[n];
            _touched = new bool[n];
        }
        Array.Clear(_acc, 0, n);
        Array.Clear(_weight, 0, n);
        Array.Clear(_touched, 0, n);
        Accumulate(in _current, currentWeight);
        if (_inTransition) Accumulate(in _next, nextWeight);
        // In the step a fade ends, what only the old state animated arrives at its rest value (weight 0
        // of the old state) instead of keeping the last blend.
        if (ended.state >= 0) Touch(in ended);

        foreach (var tt in _transforms)
        {
            var s = tt.slots;
            var t = tt.transform;
            if (!t.Exists()) continue;
            if (Touched(s, 0, 3)) t.localPosition = Compose(s, 0, t.localPosition);
            if (Touched(s, 3, 3))
            {
                // Axes this controller never animates keep the angle they had when bound.
                var r = tt.restEuler;
                var e = new Vector3(s[3] >= 0 ? Value(s[3], 0) : r.X, s[4] >= 0 ? Value(s[4], 0) : r.Y, s[5] >= 0 ? Value(s[5], 0) : r.Z);
                t.localRotation = Rotations.Euler(e);
            }
            if (Touched(s, 6, 3)) t.localScale = Compose(s, 6, t.localScale);
            if (On(s[9]))
            {
                bool active = Value(s[9], 0) > 0.5f;
                if (t.gameObject.activeSelf != active) t.gameObject.SetActive(active);
            }
        }
        foreach (var mt in _materials)
        {
            var s = mt.slots;
            if (mt.isColor)
            {
                if (!Touched(s, 0, 4)) continue;
                var c = mt.material.GetColor(mt.property);
                if (On(s[0])) c.r = Value(s[0], c.r);
                if (On(s[1])) c.g = Value(s[1], c.g);
                if (On(s[2])) c.b = Value(s[2], c.b);
                if (On(s[3])) c.a = Value(s[3], c.a);
                mt.material.SetColor(mt.property, c);
            }
            else if (On(s[0]))
            {
                mt.material.SetFloat(mt.property, Value(s[0], 0));
            }
        }
        foreach (var ct in _componentTargets)
        {
            var s = ct.slots;
            var c = ct.component;
            if (!c.Exists()) continue;
            if (ct.member.isColor)
            {
                if (!Touched(s, 0, 4)) continue;
                var col = ct.member.GetColor(c);
                if (On(s[0])) col.r = Value(s[0], col.r);
                if (On(s[1])) col.g = Value(s[1], col.g);
                if (On(s[2])) col.b = Value(s[2], col.b);
                if (On(s[3])) col.a = Value(s[3], col.a);
                ct.member.SetColor(c, col);
            }
            else if (On(s[0]))
            {
                ct.member.SetFloat(c, Value(s[0], 0));
            }
        }
    }

    private bool Touched(int[] s, int first, int count)
    {
        for (int i = first; i < first + count; i++)
            if (On(s[i])) return true;
        return false;
    }

    private Vector3 Compose(int[] s, int first, Vector3 current)
    {
        var v = current;
        if (On(s[first])) v.X = Value(s[first], v.X);
        if (On(s[first + 1])) v.Y = Value(s[first + 1], v.Y);
        if (On(s[first + 2])) v.Z = Value(s[first + 2], v.Z);
        return v;
    }

    // Blended value: each playing state contributes by its weight; the rest of the weight keeps the rest pose.
    private float Value(int slot, float fallback)
    {
        if (slot < 0) return fallback;
        float w = _weight[slot];
        if (w <= 0) return _defaults[slot];
        return _acc[slot] + (1f - MathF.Min(w, 1f)) * _defaults[slot];
    }

    private bool On(int slot) => slot >= 0 && _touched[slot];

    private void Touch(in Playback p)
    {
        var clip = _controller!.states[p.state].clip!;
        int clipIndex = Array.IndexOf(_controller.animationClips, clip);
        if (clipIndex < 0 || clipIndex >= _clipSlots.Length) return;
        foreach (int slot in _clipSlots[clipIndex])
            if (slot >= 0) _touched[slot] = true;
    }

    private void Accumulate(in Playback p, float weight)
    {
        if (p.state < 0 || weight <= 0) return;
        var state = _controller!.states[p.state];
        var clip = state.clip!;
        int clipIndex = Array.IndexOf(_controller.animationClips, clip);
        if (clipIndex < 0 || clipIndex >= _clipSlots.Length) return;
        var map = _clipSlots[clipIndex];
        float local = LocalTime(p.time, state.loop, clip.length);
        var channels = clip.channels;
        for (int i = 0; i < map.Length; i++)
        {
            int slot = map[i];
            if (slot < 0) continue;
            _acc[slot] += channels[i].curve.Evaluate(local) * weight;
            _weight[slot] += weight;
            _touched[slot] = true;
        }
    }

    // ---- internals: events ----

    private static readonly Dictionary<(Type, string), (MethodInfo?, Type?)> s_receivers = new();
    private static readonly object s_receiversGate = new();
    private readonly object?[] _oneArg = new object?[1];

    private void DispatchEvents()
    {
        if (_eventsDue.Count == 0) return;
        // A handler may step this animator again (Update): that step collects and dispatches its own list.
        var due = _dispatchDepth == 0 ? _eventsDispatching : new List<AnimationEvent>(_eventsDue.Count);
        due.AddRange(_eventsDue);
        _eventsDue.Clear();
        _dispatchDepth++;
        try
        {
            DispatchEach(due);
        }
        finally
        {
            _dispatchDepth--;
            due.Clear();
        }
    }

    private void DispatchEach(List<AnimationEvent> due)
    {
        var go = gameObject;
        var components = go._components;
        for (int e = 0; e < due.Count; e++)
        {
            var ev = due[e];
            bool received = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b._destroyed || !b._awoken || !b.enabled || b == this) continue;
                var (method, type) = Receiver(b.GetType(), ev.functionName);
                if (method is null) continue;
                received = true;
                try
                {
                    if (type is null) method.Invoke(b, null);
                    else
                    {
                        _oneArg[0] = type == typeof(string) ? ev.stringParameter
                            : type == typeof(int) ? ev.intParameter
                            : type == typeof(float) ? ev.floatParameter
                            : ev;
                        method.Invoke(b, _oneArg);
                        _oneArg[0] = null;
                    }
                }
                catch (TargetInvocationException x)
                {
                    DebugLog.Exception(x.InnerException ?? x, $"animation event '{ev.functionName}' on '{go.name}'");
                }
            }
            if (!received)
                Report("event:" + ev.functionName, $"Animator on '{name}': animation event '{ev.functionName}' has no receiver");
            if (_destroyed || !go.activeInHierarchy) break;
        }
    }

    // The receiving method and its parameter type (null for none), cached per behaviour type.
    private static (MethodInfo?, Type?) Receiver(Type type, string method)
    {
        lock (s_receiversGate)
        {
            if (s_receivers.TryGetValue((type, method), out var cached)) return cached;
            MethodInfo? found = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != method || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(int)
                    || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(AnimationEvent))))
                {
                    found = m;
                    if (ps.Length == 1) break; // prefer the form that takes the argument
                }
            }
            var entry = (found, found is not null && found.GetParameters().Length == 1 ? found.GetParameters()[0].ParameterType : null);
            s_receivers[(type, method)] = entry;
            return entry;
        }
    }

    private void Report(string key, string message)
    {
        if (_reported.Add(key)) DebugLog.Warning(message);
    }
}
