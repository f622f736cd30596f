using System.Numerics;
using Sortie.Framework.Effects;

namespace Sortie.Framework.Raylib;

// The walk over a camera's renderers. A battle's thousands of renderers are walked in parts on the
// main thread and the drawer's helper threads (WalkWorkers) while the main thread waits for them: the
// walk is bound by memory (each renderer's object and transforms are cold), so parts in parallel wait
// for memory side by side. A helper only reads: a transform's cached matrices, refreshed when read,
// come out the same whoever refreshes them; a renderer's look note is written by the one helper that
// has the renderer. What a helper cannot answer without writing shared state (a look or a core's
// texture not yet known, a renderer of another kind) it leaves to the main thread, which then takes
// those renderers in their places, so the items come out in the order of a walk on one thread.
internal sealed partial class SceneDrawer
{
    /// <summary>Below this many renderers the walk stays on the main thread; in parts, none has fewer than <see cref="WalkPartSize"/>.</summary>
    private const int WalkInPartsFrom = 1024, WalkPartSize = 256;
    private static readonly int s_walkThreads = WalkThreads(Environment.GetEnvironmentVariable("SORTIE_WALK_THREADS"));

    private WalkWorkers? _walkers;
    private WalkPartState[] _parts = [];
    private Action<int>? _walkPart;
    private Camera? _walkCamera;
    private RenderRegistry? _walkRegistry;
    private Matrix4x4 _walkWorldToCamera;
    private ViewVolume _walkVolume;

    /// <summary>Threads that share the walk (the main thread among them): the setting's, else half the processors, two to eight.</summary>
    internal static int WalkThreads(string? setting) =>
        int.TryParse(setting, out int n) && n >= 1 ? Math.Min(n, 16) : Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    private bool _walkedInParts;

    /// <summary>A frame's drawing begins: if the last frame walked in parts, the helpers get up now.</summary>
    public void FrameBegins()
    {
        if (_walkedInParts) _walkers?.Wake();
    }

    private interface IWalkSink
    {
        bool TryKnownFor(Renderer r, Material m, out KnownLook known);
        bool TryKnown(Material m, out KnownLook known);
        bool TryCoreDisc(Material halo, Material core, float scale, out Texture? texture);
        void Add(in DrawItem item);
    }

    /// <summary>The main thread's: every lookup answered (learning what is new), items added at once.</summary>
    private readonly struct MainSink(SceneDrawer drawer) : IWalkSink
    {
        public bool TryKnownFor(Renderer r, Material m, out KnownLook known)
        {
            known = drawer.KnownFor(r, m);
            return true;
        }

        public bool TryKnown(Material m, out KnownLook known)
        {
            known = drawer.Known(m);
            return true;
        }

        public bool TryCoreDisc(Material halo, Material core, float scale, out Texture? texture)
        {
            texture = drawer.CoreDisc(halo, core, scale);
            return true;
        }

        public void Add(in DrawItem item) => drawer.Add(item);
    }

    /// <summary>A helper's: looks and core textures only as far as they are known, items kept with their renderer's place.</summary>
    private struct PartSink(SceneDrawer drawer, WalkPartState part) : IWalkSink
    {
        public int place;

        public readonly bool TryKnownFor(Renderer r, Material m, out KnownLook known)
        {
            ref var note = ref r.drawNote;
            if (drawer.NoteHolds(in note, m))
            {
                known = new KnownLook(note.version, note.shader!, note.blend, note.queue, note.look, note.plain);
                return true;
            }
            if (!drawer.TryKnownAlready(m, out known)) return false;
            note = new Renderer.DrawNote { epoch = drawer._lookEpoch, material = m, version = known.version, shader = known.shader, blend = known.blend, queue = known.queue, look = known.look, plain = known.plainColour };
            return true;
        }

        public readonly bool TryKnown(Material m, out KnownLook known) => drawer.TryKnownAlready(m, out known);

        public readonly bool TryCoreDisc(Material halo, Material core, float scale, out Texture? texture)
        {
            texture = null;
            if (!MayShareQuad(halo, scale)) return true;
            var key = CoreKey.Of(halo, core, scale);
            if (part.lastCore.key == key)
            {
                texture = part.lastCore.texture;
                return true;
            }
            if (!drawer._coreDiscs.TryGetValue(key, out texture)) return false;
            part.lastCore = (key, texture);
            return true;
        }

        public readonly void Add(in DrawItem item) => part.Add(item, place);
    }

    /// <summary>
    /// One part of a walk: its range of the renderers, the items it made (opaque and see-through apart,
    /// each with its renderer's place) and the places it left to the main thread.
    /// </summary>
    private sealed class WalkPartState
    {
        public int start, end;
        public readonly PartItems opaque = new(), transparent = new();
        public int[] left = new int[64];
        public int leftCount;
        public bool failed;
        public bool writesDepth;
        public (CoreKey key, Texture? texture) lastCore;

        public void Add(in DrawItem item, int place)
        {
            if (item.blend == BlendMode.Opaque) opaque.Add(item, place);
            else
            {
                writesDepth |= item.zwrite;
                transparent.Add(item, place);
            }
        }

        public void Leave(int place)
        {
            if (leftCount == left.Length) Array.Resize(ref left, leftCount * 2);
            left[leftCount++] = place;
        }

        /// <summary>Lets go of the last walk's items (on the part's own thread, at its next walk).</summary>
        public void Clear()
        {
            opaque.Clear();
            transparent.Clear();
            leftCount = 0;
            failed = writesDepth = false;
            lastCore = default;
        }
    }

    private sealed class PartItems
    {
        public DrawItem[] items = new DrawItem[256];
        public int[] places = new int[256];
        public int count;

        public void Add(in DrawItem item, int place)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
                Array.Resize(ref places, count * 2);
            }
            items[count] = item;
            places[count++] = place;
        }

        public void Clear()
        {
            Array.Clear(items, 0, count);
            count = 0;
        }
    }

    private bool NoteHolds(in Renderer.DrawNote note, Material m) =>
        note.epoch == _lookEpoch && ReferenceEquals(note.material, m) && note.version == m.version
        && ReferenceEquals(note.shader, m.shaderName) && note.blend == m.blendMode && note.queue == m.renderQueue;

    /// <summary>The material's look if the drawer knows it as it is now, without learning it.</summary>
    private bool TryKnownAlready(Material m, out KnownLook known) =>
        _materialLooks.TryGetValue(m, out known) && known.version == m.version
        && ReferenceEquals(known.shader, m.shaderName) && known.blend == m.blendMode && known.queue == m.renderQueue;

    private void Collect(Camera camera, RenderRegistry registry, Matrix4x4 worldToCamera, in ViewVolume volume)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        _transparentWritesDepth = false;
        var eye = camera.transform;
        _eye = eye.position;
        _eyeForward = eye.forward;
        _eyeUp = eye.up;
        _eyeOrthographic = camera.orthographic;
        var list = registry.rendererSpan;
        _walkedInParts = s_walkThreads > 1 && list.Length >= WalkInPartsFrom;
        if (_walkedInParts)
        {
            CollectInParts(camera, registry, worldToCamera, volume, Math.Min(s_walkThreads, list.Length / WalkPartSize));
            return;
        }
        // Parts of an earlier, larger field let go of what they held.
        foreach (var part in _parts) part.Clear();
        for (int i = 0; i < list.Length; i++)
        {
            FetchAhead(list, i);
            Consider(list[i], camera, worldToCamera, volume);
        }
    }

    // Bound by memory: a renderer, its object, filter and transform and the transform's parent lie
    // apart on the heap and are cold by the time the frame draws. Each is asked for a few renderers
    // ahead, one link of the chain at a time, the link before having arrived by then.
    private static void FetchAhead(ReadOnlySpan<Renderer> list, int i)
    {
        if (i + 16 < list.Length) MemoryHints.Fetch(list[i + 16], 2);
        if (i + 12 < list.Length)
        {
            var ahead = list[i + 12];
            MemoryHints.Fetch(ahead._gameObject, 2);
            if (ahead is MeshRenderer mesh) MemoryHints.Fetch(mesh.knownFilter, 2);
        }
        if (i + 8 < list.Length) MemoryHints.Fetch(list[i + 8]._gameObject?.transform, 2);
        if (i + 4 < list.Length) MemoryHints.Fetch(list[i + 4]._gameObject?.transform.parent, 2);
    }

    private void CollectInParts(Camera camera, RenderRegistry registry, Matrix4x4 worldToCamera, in ViewVolume volume, int parts)
    {
        _walkers ??= new WalkWorkers(s_walkThreads - 1);
        parts = Math.Min(parts, _walkers.helpers + 1);
        if (_parts.Length < parts)
        {
            int had = _parts.Length;
            Array.Resize(ref _parts, parts);
            for (int k = had; k < parts; k++) _parts[k] = new WalkPartState();
        }
        int n = registry.rendererSpan.Length;
        for (int k = 0; k < parts; k++)
        {
            _parts[k].start = (int)((long)n * k / parts);
            _parts[k].end = (int)((long)n * (k + 1) / parts);
        }
        (_walkCamera, _walkRegistry, _walkWorldToCamera, _walkVolume) = (camera, registry, worldToCamera, volume);
        _walkPart ??= WalkOnePart;
        _walkers.Run(parts, _walkPart);
        (_walkCamera, _walkRegistry) = (null, null);

        // The parts' items in the renderers' order, with what the helpers left taken here in its place.
        var list = registry.rendererSpan;
        for (int k = 0; k < parts; k++)
        {
            var part = _parts[k];
            if (part.failed)
            {
                // Walked again here, where whatever failed fails as it would on one thread.
                part.Clear();
                for (int i = part.start; i < part.end; i++) Consider(list[i], camera, worldToCamera, volume);
                continue;
            }
            _transparentWritesDepth |= part.writesDepth;
            if (part.leftCount == 0)
            {
                Append(ref _opaque, ref _opaqueCount, part.opaque);
                Append(ref _transparent, ref _transparentCount, part.transparent);
                continue;
            }
            // Both lists and the places left, merged by place.
            int o = 0, t = 0;
            var (opaque, transparent) = (part.opaque, part.transparent);
            for (int left = 0; left < part.leftCount; left++)
            {
                int place = part.left[left];
                while (o < opaque.count && opaque.places[o] < place) Add(opaque.items[o++]);
                while (t < transparent.count && transparent.places[t] < place) Add(transparent.items[t++]);
                Consider(list[place], camera, worldToCamera, volume);
            }
            while (o < opaque.count) Add(opaque.items[o++]);
            while (t < transparent.count) Add(transparent.items[t++]);
        }
    }

    private static void Append(ref DrawItem[] to, ref int count, PartItems from)
    {
        if (from.count == 0) return;
        if (count + from.count > to.Length) Array.Resize(ref to, Math.Max(count + from.count, to.Length * 2));
        Array.Copy(from.items, 0, to, count, from.count);
        count += from.count;
    }

    private void WalkOnePart(int k)
    {
        var part = _parts[k];
        part.Clear();
        try
        {
            var camera = _walkCamera!;
            var list = _walkRegistry!.rendererSpan;
            var sink = new PartSink(this, part);
            for (int i = part.start; i < part.end; i++)
            {
                FetchAhead(list, i);
                var r = list[i];
                if (!r.enabled) continue;
                sink.place = i;
                if (r is not MeshRenderer mesh || !ConsiderMesh(mesh, camera, _walkWorldToCamera, _walkVolume, ref sink)) part.Leave(i);
            }
        }
        catch (Exception)
        {
            part.failed = true;
        }
    }
}
