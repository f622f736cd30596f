using System.Numerics;
using Sortie.Framework.Animation;

namespace Sortie.Framework;

/// <summary>
/// The run's colliders: ray casts, and trigger contacts found once a frame in the Early phase (before
/// Start and Update). Each overlapping pair with a trigger in it gets OnTriggerEnter once, on the
/// behaviours of both objects, and OnTriggerExit once when the shapes part or when either collider
/// is disabled, deactivated or destroyed (then only the side still live hears it).
/// </summary>
/// <remarks>
/// Broad phase: a uniform grid of <see cref="cellSize"/> cells. Each frame every collider's enclosing
/// box is entered into the cells it covers; the entries are sorted by cell and pairs within a cell are
/// tested, each pair only in the one cell that holds the corner where their boxes start to overlap, so
/// no pair is tested twice. Colliders covering many cells, and infinite planes, are tested against all.
/// Pairs on one object are skipped. Nothing is allocated per frame once the arrays have grown.
/// </remarks>
public sealed class PhysicsService : IFrameService
{
    private const int MaxCellsPerCollider = 64;

    private readonly List<Collider> _colliders = new();
    private Collider?[] _byId = new Collider?[64];
    private readonly Stack<int> _freeIds = new();
    private int _nextId;
    private readonly List<int> _pendingFree = new();

    private Vector3[] _min = new Vector3[64];
    private Vector3[] _max = new Vector3[64];
    private long[] _cellKeys = new long[256];
    private int[] _cellItems = new int[256];
    private readonly List<int> _wide = new();
    private int[] _wideIndex = new int[64];

    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    private List<long> _previousList = new();
    private List<long> _currentList = new();
    private readonly List<RaycastHit> _hits = new();

    public FramePhase Phase => FramePhase.Early;

    /// <summary>The broad-phase cell edge in world units; about the size of the common collider works best.</summary>
    public float cellSize { get; set; } = 2f;

    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Colliders taking part now.</summary>
    public int count => _colliders.Count;

    /// <summary>Trigger pairs touching after the last step.</summary>
    public int contactCount => _currentList.Count;

    /// <summary>Pairs given to the exact shape test in the last step (for tuning <see cref="cellSize"/>).</summary>
    public int lastPairTests { get; private set; }

    public static PhysicsService Of(Run run) => FrameServiceRegistry.Get<PhysicsService>(run);

    internal void Register(Collider c)
    {
        if (c._physicsSlot >= 0) return;
        if (c._physicsId >= 0 && c._pendingFree)
        {
            // Back before its leaving was processed: same id, so its contacts simply carry on.
            c._pendingFree = false;
        }
        else if (c._physicsId < 0)
        {
            int id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
            if (id >= _byId.Length) Array.Resize(ref _byId, _byId.Length * 2);
            _byId[id] = c;
            c._physicsId = id;
        }
        SlotLists.Add(_colliders, c, static c => ref c._physicsSlot);
    }

    internal void Unregister(Collider c)
    {
        if (!SlotLists.Remove(_colliders, c, static c => ref c._physicsSlot)) return;
        // The id stays until the next step has reported this collider's exits.
        if (!c._pendingFree)
        {
            c._pendingFree = true;
            _pendingFree.Add(c._physicsId);
        }
    }

    public void Tick(Run run)
    {
        int leaving = _pendingFree.Count;
        FindContacts();
        Report(run);
        // Free the ids whose exits were just reported; later leavers wait for the next step.
        for (int i = 0; i < leaving; i++)
        {
            int id = _pendingFree[i];
            var c = _byId[id];
            if (c is null || !c._pendingFree || c._physicsId != id) continue;
            c._pendingFree = false;
            c._physicsId = -1;
            _byId[id] = null;
            _freeIds.Push(id);
        }
        _pendingFree.RemoveRange(0, leaving);
    }

    // ---- contacts ----

    private void FindContacts()
    {
        (_previous, _current) = (_current, _previous);
        (_previousList, _currentList) = (_currentList, _previousList);
        _current.Clear();
        _currentList.Clear();
        lastPairTests = 0;

        int n = _colliders.Count;
        if (_min.Length < n)
        {
            int size = Math.Max(n, _min.Length * 2);
            _min = new Vector3[size];
            _max = new Vector3[size];
            _wideIndex = new int[size];
        }
        _wide.Clear();
        float cell = cellSize > 0 ? cellSize : 1f;
        float inv = 1f / cell;
        int entries = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            var b = c.bounds;
            _min[i] = b.min;
            _max[i] = b.max;
            _wideIndex[i] = -1;
            if (c is PlaneCollider { isInfinite: true })
            {
                _wideIndex[i] = _wide.Count;
                _wide.Add(i);
                continue;
            }
            int x0 = Cell(b.min.X, inv), x1 = Cell(b.max.X, inv);
            int y0 = Cell(b.min.Y, inv), y1 = Cell(b.max.Y, inv);
            int z0 = Cell(b.min.Z, inv), z1 = Cell(b.max.Z, inv);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerCollider || cells <= 0)
            {
                _wideIndex[i] = _wide.Count;
                _wide.Add(i);
                continue;
            }
            if (entries + cells > _cellKeys.Length)
            {
                int size = Math.Max(entries + (int)cells, _cellKeys.Length * 2);
                Array.Resize(ref _cellKeys, size);
                Array.Resize(ref _cellItems, size);
            }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        _cellKeys[entries] = Key(x, y, z);
                        _cellItems[entries] = i;
                        entries++;
                    }
        }
        Array.Sort(_cellKeys, _cellItems, 0, entries);

        for (int start = 0; start < entries;)
        {
            long key = _cellKeys[start];
            int end = start + 1;
            while (end < entries && _cellKeys[end] == key) end++;
            for (int p = start; p < end; p++)
            {
                int a = _cellItems[p];
                for (int q = p + 1; q < end; q++)
                {
                    int b = _cellItems[q];
                    if (!BoxesOverlap(a, b)) continue;
                    // Test the pair only in the cell of the corner where their boxes start to overlap.
                    var corner = Vector3.Max(_min[a], _min[b]);
                    if (Key(Cell(corner.X, inv), Cell(corner.Y, inv), Cell(corner.Z, inv)) != key) continue;
                    TestPair(a, b);
                }
            }
            start = end;
        }

        for (int w = 0; w < _wide.Count; w++)
        {
            int a = _wide[w];
            for (int b = 0; b < n; b++)
            {
                if (b == a) continue;
                // Two wide ones meet once: in the turn of the one listed first.
                if (WideIndex(b) >= 0 && WideIndex(b) < w) continue;
                if (!BoxesOverlap(a, b)) continue;
                TestPair(a, b);
            }
        }
    }

    private int WideIndex(int index) => _wideIndex[index];

    // Cells are centred on whole multiples of the cell size, so shapes lying on a plane through the
    // origin (the battle's play plane) fall in one layer of cells instead of straddling two.
    private static int Cell(float v, float inv)
    {
        float f = MathF.Floor(v * inv + 0.5f);
        return f < -1_000_000f ? -1_000_000 : f > 1_000_000f ? 1_000_000 : (int)f;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private bool BoxesOverlap(int a, int b)
    {
        var amin = _min[a]; var amax = _max[a]; var bmin = _min[b]; var bmax = _max[b];
        return amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;
    }

    private void TestPair(int ia, int ib)
    {
        var a = _colliders[ia];
        var b = _colliders[ib];
        if (!a.isTrigger && !b.isTrigger) return;
        if (a.gameObject == b.gameObject) return;
        lastPairTests++;
        if (!Overlaps.Test(a, b)) return;
        long key = PairKey(a._physicsId, b._physicsId);
        if (_current.Add(key)) _currentList.Add(key);
    }

    private static long PairKey(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    private void Report(Run run)
    {
        // Exits first, so a collider that moved from one contact to another hears them in that order.
        for (int i = 0; i < _previousList.Count; i++)
        {
            long key = _previousList[i];
            if (_current.Contains(key)) continue;
            var a = _byId[(int)(key >> 32)];
            var b = _byId[(int)(uint)key];
            if (a is null || b is null) continue;
            Deliver(run, a, b, enter: false);
            Deliver(run, b, a, enter: false);
        }
        for (int i = 0; i < _currentList.Count; i++)
        {
            long key = _currentList[i];
            if (_previous.Contains(key)) continue;
            var a = _byId[(int)(key >> 32)];
            var b = _byId[(int)(uint)key];
            if (a is null || b is null) continue;
            Deliver(run, a, b, enter: true);
            Deliver(run, b, a, enter: true);
        }
    }

    private static void Deliver(Run run, Collider to, Collider other, bool enter)
    {
        var go = to._gameObject;
        if (go is null || go._destroyed || !go._activeInHierarchy) return;
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b._destroyed || !b._awoken || !b.enabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                run.log.Exception(e, $"{b.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{go.name}'");
            }
            if (go._destroyed || !go._activeInHierarchy) return;
        }
    }

    // ---- ray casts ----

    internal bool Raycast(Ray ray, out RaycastHit nearest, float maxDistance, int layerMask)
    {
        nearest = default;
        bool found = false;
        float best = maxDistance;
        var inverse = Inverse(ray.direction);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Candidate(c, ray, inverse, best, layerMask)) continue;
            if (c.RaycastShape(ray, best, out float d, out var normal) && (!found || d < best))
            {
                found = true;
                best = d;
                nearest = new RaycastHit(c, ray.GetPoint(d), normal, d);
            }
        }
        return found;
    }

    internal RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask)
    {
        Collect(ray, maxDistance, layerMask);
        return _hits.Count == 0 ? [] : _hits.ToArray();
    }

    internal int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance, int layerMask)
    {
        Collect(ray, maxDistance, layerMask);
        int n = Math.Min(results.Length, _hits.Count);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        return n;
    }

    private void Collect(Ray ray, float maxDistance, int layerMask)
    {
        _hits.Clear();
        var inverse = Inverse(ray.direction);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Candidate(c, ray, inverse, maxDistance, layerMask)) continue;
            if (c.RaycastShape(ray, maxDistance, out float d, out var normal))
                _hits.Add(new RaycastHit(c, ray.GetPoint(d), normal, d));
        }
        // Insertion sort: hit lists are short, and List.Sort with a comparer allocates.
        for (int i = 1; i < _hits.Count; i++)
        {
            var h = _hits[i];
            int j = i - 1;
            while (j >= 0 && _hits[j].distance > h.distance)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }
            _hits[j + 1] = h;
        }
    }

    private bool Candidate(Collider c, in Ray ray, Vector3 inverseDirection, float maxDistance, int layerMask)
    {
        if (c.isTrigger && !queriesHitTriggers) return false;
        if ((layerMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c is PlaneCollider { isInfinite: true }) return true;
        var b = c.bounds;
        // Slab test against the enclosing box with the direction inverted once per ray.
        var t1 = (b.min - ray.origin) * inverseDirection;
        var t2 = (b.max - ray.origin) * inverseDirection;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        float exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return exit >= MathF.Max(enter, 0f) && enter <= maxDistance;
    }

    private static Vector3 Inverse(Vector3 d)
    {
        // A zero component becomes a tiny one, so the slab test needs no special case.
        static float Inv(float v) => 1f / (MathF.Abs(v) < 1e-20f ? 1e-20f : v);
        return new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
    }

}
