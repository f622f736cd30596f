/*
 * Blends sampled animation curves into numbered value slots and writes the result to transforms,
 * materials and component members. Bind fills the clip-to-slot maps and the target lists, and
 * RefreshChangedClips redoes the clips whose version moved. For a pose, BeginPose zeroes the
 * buffers, Accumulate adds a playing state's weighted samples, Touch marks slots that must fall
 * back to rest, and WritePose pushes the touched slots out; a false result from BeginPose means
 * the other steps are skipped. The slot number ties it together: it indexes the defaults, sums,
 * weights and touched flags, and both the clip maps and the targets store it.
 */
using System.Numerics;

namespace Sortie.Framework.Animation;

/// <summary>
/// The targets an <see cref="Animator"/> drives and the pose it writes to them: one slot per distinct
/// (target, property), the map from each clip's channels to those slots, the rest value of every slot
/// and the per-step blend buffers.
/// </summary>
/// <remarks>
/// Binding looks everything up once (child paths, renderers' material copies, component members with
/// compiled setters); a pose step only evaluates curves into preallocated arrays and writes the
/// touched targets, so it allocates nothing. Bad tracks are reported through the animator, once per
/// bind, and skipped.
/// </remarks>
internal sealed class AnimatorBindings
{
    private readonly Animator _owner;
    /// <summary>
    /// Indexed by the clip's position in the controller's animationClips, then by the channel's
    /// position in the clip. An entry of -1 is a channel that drives nothing here.
    /// </summary>
    private int[][] _clipSlots = [];
    private int[] _clipVersions = [];
    /// <summary>
    /// Rest value per slot. It may be longer than the slot list and is not cleared by Bind; NewSlot
    /// overwrites an entry before its slot number is handed out, so leftovers are not read.
    /// </summary>
    private float[] _defaults = [];
    /// <summary>
    /// Sum of sample × weight per slot; the array below holds the sum of the weights alone, which
    /// Value needs to know how much of the rest value to mix in.
    /// </summary>
    private float[] _acc = [];
    private float[] _weight = [];
    private bool[] _touched = []; // slots this step's pose sets (weight may be 0 as a fade ends)
    /// <summary>
    /// A slot's number is its index here, so between two binds entries are only appended; removing
    /// or reordering one would break the numbers held by clip maps and targets.
    /// </summary>
    private readonly List<SlotInfo> _slots = new();
    private readonly List<TransformTarget> _transforms = new();
    private readonly List<MaterialTarget> _materials = new();
    private readonly List<ComponentTarget> _componentTargets = new();

    public AnimatorBindings(Animator owner)
    {
        _owner = owner;
    }

    /// <summary>Forgets every target, then binds every clip of the controller (none when null).</summary>
    public void Bind(AnimatorController? controller)
    {
        // Maps, targets and slots refer to each other by index, so they have to be dropped
        // together. With no slots left, BeginPose returns false and a null controller writes no
        // pose.
        _slots.Clear();
        _transforms.Clear();
        _materials.Clear();
        _componentTargets.Clear();
        if (controller is null)
        {
            _clipSlots = [];
            _clipVersions = [];
            return;
        }
        var clips = controller.animationClips;
        _clipSlots = new int[clips.Length][];
        _clipVersions = new int[clips.Length];
        for (int c = 0; c < clips.Length; c++) BindClip(c, clips[c]);
        // Sized after the loop because the slot count is known only once the clips are bound;
        // clips that drive the same property share a slot.
        _acc = new float[_slots.Count];
        _weight = new float[_slots.Count];
        _touched = new bool[_slots.Count];
    }

    /// <summary>
    /// Binds again the clips whose keys changed since they were bound. False when the controller's clip
    /// list itself changed: then the whole animator has to bind again.
    /// </summary>
    public bool RefreshChangedClips(AnimatorController controller)
    {
        var clips = controller.animationClips;
        // The maps are found by clip position, so a different clip count makes them useless and
        // the caller has to run a full Bind.
        if (clips.Length != _clipSlots.Length) return false;
        bool changed = false;
        for (int c = 0; c < clips.Length; c++)
        {
            if (clips[c].version == _clipVersions[c]) continue;
            // Binding one clip again finds the existing targets, so slots already made keep their
            // number and their first rest value. A property that is new to the target gets an
            // appended slot, with its present value as rest.
            BindClip(c, clips[c]);
            changed = true;
        }
        if (changed)
        {
            // The old contents can be thrown away, since BeginPose clears the buffers before a
            // pose is summed.
            _acc = new float[_slots.Count];
            _weight = new float[_slots.Count];
            _touched = new bool[_slots.Count];
        }
        return true;
    }

    // ---- pose ----

    /// <summary>Clears the blend buffers for a new pose; false when nothing is bound (no pose to write).</summary>
    public bool BeginPose()
    {
        int n = _slots.Count;
        if (n == 0) return false;
        if (_acc.Length < n)
        {
            _acc = new float[n];
            _weight = new float[n];
            _touched = new bool[n];
        }
        Array.Clear(_acc, 0, n);
        Array.Clear(_weight, 0, n);
        Array.Clear(_touched, 0, n);
        return true;
    }

    /// <summary>Adds a playing state's clip, sampled at its (unwrapped) time, to the pose with the given weight.</summary>
    public void Accumulate(AnimatorController controller, int stateIndex, float time, float weight)
    {
        // A state with no weight leaves its slots untouched, so they are not written unless
        // another state or Touch marks them.
        if (stateIndex < 0 || weight <= 0) return;
        var state = controller.states[stateIndex];
        var clip = state.clip!;
        int clipIndex = Array.IndexOf(controller.animationClips, clip);
        if (clipIndex < 0 || clipIndex >= _clipSlots.Length) return;
        var map = _clipSlots[clipIndex];
        float local = Animator.LocalTime(time, state.loop, clip.length);
        var channels = clip.channels;
        // The map runs parallel to the clip's channels, which holds only while the map matches the
        // clip's current version; that is why the animator calls RefreshChangedClips before it
        // applies a pose.
        for (int i = 0; i < map.Length; i++)
        {
            int slot = map[i];
            if (slot < 0) continue;
            // Two states driving one slot simply add up: samples 10 at weight 0.3 and 20 at 0.7
            // give a sum of 17 and a weight of 1.
            _acc[slot] += channels[i].curve.Evaluate(local) * weight;
            _weight[slot] += weight;
            _touched[slot] = true;
        }
    }

    /// <summary>Marks the slots of a state's clip as set by this pose without adding to them (they fall back to rest).</summary>
    public void Touch(AnimatorController controller, int stateIndex)
    {
        // Must run between BeginPose and WritePose. If a playing state also drives a slot, its sum
        // and weight are already there and the mark changes nothing; otherwise the weight is 0 and
        // Value returns the rest value.
        var clip = controller.states[stateIndex].clip!;
        int clipIndex = Array.IndexOf(controller.animationClips, clip);
        if (clipIndex < 0 || clipIndex >= _clipSlots.Length) return;
        foreach (int slot in _clipSlots[clipIndex])
            if (slot >= 0) _touched[slot] = true;
    }

    /// <summary>Writes every bound target's rest value (what it had when bound).</summary>
    public void WriteRestPose()
    {
        if (!BeginPose()) return;
        // BeginPose has just zeroed the weights, so marking the slots as touched makes Value
        // return the stored default for each of them.
        Array.Fill(_touched, true, 0, _slots.Count);
        WritePose();
        Array.Clear(_touched, 0, _slots.Count);
    }

    /// <summary>Writes the blended values of the touched slots to their targets.</summary>
    public void WritePose()
    {
        foreach (var tt in _transforms)
        {
            var s = tt.slots;
            var t = tt.transform;
            // A target that is gone is passed over but stays in the list until the next Bind,
            // which keeps the target and slot numbers valid.
            if (!t.Exists()) continue;
            if (Touched(s, 0, 3)) t.localPosition = Compose(s, 0, t.localPosition);
            // Rotation is written as a whole from three angles, so one touched axis needs values
            // for the other two. A bound axis that no state drives now has weight 0 and yields its
            // default; an axis without a slot takes restEuler.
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
                // The blend is a number between the two on/off values, so a fade switches at the
                // halfway point: 1 at weight 0.4 against 0 at 0.6 gives 0.4, which is inactive.
                bool active = Value(s[9], 0) > 0.5f;
                // Compared first so that SetActive is called only on a real change, not on each
                // step.
                if (t.gameObject.activeSelf != active) t.gameObject.SetActive(active);
            }
        }
        foreach (var mt in _materials)
        {
            var s = mt.slots;
            if (mt.isColor)
            {
                if (!Touched(s, 0, 4)) continue;
                // Starts from the colour the material has now, so channels that this pose does not
                // touch keep what other code has set.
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
                // As with materials, the present colour is read back so that only touched channels
                // are replaced.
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

    /// <summary>
    /// Tells whether at least one slot of a group is set by this pose; if none is, the property is
    /// not written and stays free for other code.
    /// </summary>
    private bool Touched(int[] s, int first, int count)
    {
        for (int i = first; i < first + count; i++)
            if (On(s[i])) return true;
        return false;
    }

    /// <summary>
    /// Unlike rotation, position and scale axes are independent, so an untouched axis keeps its
    /// current value, not its rest value.
    /// </summary>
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
        // With rest 2 and one state sampling 8 at weight 0.25, the sum is 2 and the rest adds 0.75
        // × 2, giving 3.5. The Min keeps weights that sum slightly above 1 from subtracting part
        // of the rest value.
        float w = _weight[slot];
        if (w <= 0) return _defaults[slot];
        return _acc[slot] + (1f - MathF.Min(w, 1f)) * _defaults[slot];
    }

    private bool On(int slot) => slot >= 0 && _touched[slot];

    // ---- binding ----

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
        /// <summary>
        /// Signed angles read when the target was first made, used by WritePose for axes that have
        /// no slot.
        /// </summary>
        public Vector3 restEuler;
        /// <summary>
        /// Indexed by the numeric value of ClipProperty: 0–2 position, 3–5 rotation, 6–8 scale, 9
        /// active. WritePose uses these positions as literals, so the enum order and this layout
        /// must change together; -1 means not animated.
        /// </summary>
        public readonly int[] slots = [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1];
    }

    private sealed class MaterialTarget
    {
        public required Material material;
        public required string property;
        public bool isColor;
        /// <summary>
        /// Red, green, blue and alpha in that order; a float property uses the first entry only.
        /// </summary>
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
        // A channel that cannot be bound still takes its place in the map as -1, which keeps map
        // and channel positions aligned.
        var map = new int[clip.channels.Count];
        for (int i = 0; i < map.Length; i++) map[i] = BindChannel(clip, clip.channels[i]);
        _clipSlots[clipIndex] = map;
        _clipVersions[clipIndex] = clip.version;
        if (_defaults.Length < _slots.Count) Array.Resize(ref _defaults, Math.Max(_slots.Count, _defaults.Length * 2));
    }

    private int BindChannel(AnimationClip clip, ClipChannel channel)
    {
        // Root motion gets no slot because the animator works out that displacement itself and
        // applies it to the object.
        if (channel.isRootMotion) return -1;
        if (channel.isComponentChannel) return BindComponentChannel(clip, channel);
        Transform? target = channel.path.Length == 0 ? _owner.transform : _owner.transform.Find(channel.path);
        if (target is null)
        {
            _owner.Report("path:" + clip.name + ":" + channel.path,
                $"Animator on '{_owner.name}': clip '{clip.name}' names missing child path '{channel.path}'");
            return -1;
        }
        // Relies on the transform properties and Active coming first in the enum. Component
        // channels have already left above, so whatever passes this test is treated as a material
        // property.
        if (channel.property <= ClipProperty.Active)
        {
            int t = TransformTargetOf(target);
            int ch = (int)channel.property;
            var slots = _transforms[t].slots;
            // The first channel to reach a property creates its slot and rest value; later clips
            // reuse both, which is what lets two states blend on it.
            if (slots[ch] < 0) slots[ch] = NewSlot(TargetKind.Transform, t, ch, DefaultOf(target, channel.property));
            return slots[ch];
        }
        var renderer = target.gameObject.GetComponent<Renderer>();
        if (renderer is null)
        {
            _owner.Report("mat:" + clip.name + ":" + channel.path,
                $"Animator on '{_owner.name}': clip '{clip.name}' animates material property '{channel.materialProperty}' of '{channel.path}', which has no renderer");
            return -1;
        }
        bool isColor = channel.property != ClipProperty.MaterialFloat;
        var material = renderer.material;
        int m = MaterialTargetOf(material, channel.materialProperty, isColor);
        if (m < 0)
        {
            _owner.Report("matkind:" + clip.name + ":" + channel.path + ":" + channel.materialProperty,
                $"Animator on '{_owner.name}': clip '{clip.name}' animates '{channel.materialProperty}' of '{channel.path}' both as a colour and as a float; the second use is skipped");
            return -1;
        }
        // The four colour properties must be consecutive in the enum, so that the offset from red
        // gives 0 to 3, the order Channel and WritePose expect.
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
        // Each branch below that fails leaves its own text here, and ComponentMember.Find fills it
        // through its out argument, so the single report further down covers the whole chain.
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
        else if ((target = channel.path.Length == 0 ? _owner.transform : _owner.transform.Find(channel.path)) is null)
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
            // Clearing the member sends a kind mismatch, such as colour keys on a float member,
            // into the same report and skip as a failed lookup.
            member = null;
        }
        if (member is null || component is null)
        {
            _owner.Report("comp:" + clip.name + ":" + channel.path + ":" + channel.component + "." + channel.member,
                $"Animator on '{_owner.name}': clip '{clip.name}', track {channel.trackName}: {problem}; the track is skipped");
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

    /// <summary>
    /// Returns the existing target for this component and member, so that a colour's channels
    /// gather in one entry and are written with one SetColor call.
    /// </summary>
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

    /// <summary>
    /// The last branch serves Active, the only other property the caller passes, and stores it as 1
    /// or 0 so it can be blended like a number.
    /// </summary>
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

    /// <summary>
    /// Maps angles above 180 to their negative equivalent, so 350 becomes -10 while 180 stays. Rest
    /// values then blend the short way: halfway between a rest of 350 and a key of 10 is 0, where
    /// the raw numbers would give 180.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private int NewSlot(TargetKind kind, int target, int channel, float def)
    {
        _slots.Add(new SlotInfo { kind = kind, target = target, channel = channel });
        // Grows by doubling from a minimum of 8, so the ninth slot makes it 16. Only the defaults
        // grow here, as they are written at once; the blend buffers are resized after binding.
        if (_defaults.Length < _slots.Count) Array.Resize(ref _defaults, Math.Max(_slots.Count, Math.Max(8, _defaults.Length * 2)));
        _defaults[_slots.Count - 1] = def;
        return _slots.Count - 1;
    }

    private int TransformTargetOf(Transform t)
    {
        for (int i = 0; i < _transforms.Count; i++)
            if (_transforms[i].transform == t) return i;
        // Read before this target has been given any slot, so the angles are those it had before
        // these bindings wrote to it.
        var e = t.localEulerAngles;
        _transforms.Add(new TransformTarget { transform = t, restEuler = new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z)) });
        return _transforms.Count - 1;
    }

    private int MaterialTargetOf(Material m, string property, bool isColor)
    {
        for (int i = 0; i < _materials.Count; i++)
        {
            var mt = _materials[i];
            // The first use of a property on a material fixes its kind. A later use of the other
            // kind gets -1, which the caller reports, because one entry is written either by
            // SetColor or by SetFloat.
            if (mt.material == m && mt.property == property) return mt.isColor == isColor ? i : -1;
        }
        _materials.Add(new MaterialTarget { material = m, property = property, isColor = isColor });
        return _materials.Count - 1;
    }
}
