using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat.Hits;

/// <summary>
/// The field's broad phase for shots: the enemy list binned on the play plane by each enemy's reach
/// (<see cref="ShapeReach"/>), built at the first search of a frame, so a shot looks only at the enemies
/// in the cells its own reach covers and a frame costs shots + enemies, not their product.
/// A search returns, in enemy-list order, a superset of the enemies the shot's shape can touch, so the
/// shape test that follows gives what a scan of the whole list gave:
/// - every enemy is binned with a margin (<see cref="Kept"/>) for the way it may still move in the frame
///   after the build (its controls, a moving parent, the scroll);
/// - an enemy whose shape is refreshed after the build with less than <see cref="Drift"/> of that margin
///   left is searched by every later shot of the frame;
/// - a change of the list itself (an enemy added or removed) rebuilds the grid at the next search.
/// The arrays grow to the field's peak and are reused: a warm frame allocates nothing.
/// </summary>
internal sealed class EnemyGrid : Singleton<EnemyGrid>
{
    private const int Columns = FieldCells.Columns;
    private const int Outside = FieldCells.Outside;

    /// <summary>How far an enemy may move within a frame after the build without its shape being refreshed.</summary>
    public const float Kept = 1f;

    /// <summary>The part of the margin a shape refreshed after the build must still have left, for its moves after the refresh.</summary>
    public const float Drift = 0.5f;

    private readonly int[] _start = new int[Outside + 2];
    private readonly int[] _fill = new int[Outside + 1];
    private int[] _entries = new int[256];
    private FightActorBase?[] _actors = new FightActorBase?[64];
    private HitElement?[] _elements = new HitElement?[64];
    private float[] _x0 = new float[64], _z0 = new float[64], _x1 = new float[64], _z1 = new float[64];
    private int[] _seen = new int[64];
    private bool[] _loose = new bool[64];
    private readonly List<int> _looseOrders = new();
    private readonly List<int> _found = new();
    private List<FightActorBase>? _list;
    private FightActorBase? _last;
    private int _count;
    private int _builtFrame = -1;
    private int _build;
    private int _query;

    private bool Current(List<FightActorBase> enemies) =>
        _builtFrame == Time.frameCount && ReferenceEquals(_list, enemies) && enemies.Count == _count
        && (_count == 0 || ReferenceEquals(enemies[_count - 1], _last));

    /// <summary>
    /// Appends to <paramref name="into"/>, in list order, the enemies near the hunter's shape that are
    /// inside the border and can be hit.
    /// </summary>
    public void Collect(HitElement hunter, List<FightActorBase> enemies, List<IBeHitAble> into)
    {
        if (!Current(enemies)) Build(enemies);
        ShapeReach.Of(hunter, out float x0, out float z0, out float x1, out float z1);
        int query = ++_query;
        _found.Clear();
        if (!(x0 <= x1 && z0 <= z1) || !float.IsFinite(x0 + z0 + x1 + z1))
        {
            // a shape without a usable reach is tested against every enemy, as a scan would
            for (int i = 0; i < _count; i++) _found.Add(i);
        }
        else
        {
            FieldCells.Range(x0, z0, x1, z1, out int c0, out int r0, out int c1, out int r1, out _);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) Take(r * Columns + c, query, x0, z0, x1, z1);
            Take(Outside, query, x0, z0, x1, z1);
            for (int i = 0; i < _looseOrders.Count; i++)
            {
                int order = _looseOrders[i];
                if (_seen[order] == query) continue;
                _seen[order] = query;
                _found.Add(order);
            }
            // list order, as a scan of the list gives
            for (int i = 1; i < _found.Count; i++)
            {
                int x = _found[i];
                int j = i - 1;
                while (j >= 0 && _found[j] > x) { _found[j + 1] = _found[j]; j--; }
                _found[j + 1] = x;
            }
        }
        for (int i = 0; i < _found.Count; i++)
        {
            var e = _actors[_found[i]];
            if (e.Exists() && e!.isInBorder && e.CanBeHit()) into.Add(e);
        }
        _found.Clear();
    }

    /// <summary>The cell's enemies whose kept reach meets the hunter's (a loose one whatever its reach), each once a search.</summary>
    private void Take(int cell, int query, float x0, float z0, float x1, float z1)
    {
        for (int k = _start[cell], end = _start[cell + 1]; k < end; k++)
        {
            int order = _entries[k];
            if (_seen[order] == query) continue;
            _seen[order] = query;
            if (_loose[order] || (_x0[order] <= x1 && _x1[order] >= x0 && _z0[order] <= z1 && _z1[order] >= z0)) _found.Add(order);
        }
    }

    /// <summary>A binned shape was refreshed: when its reach left the cells it is kept in, every later search takes it.</summary>
    internal void Refreshed(HitElement e)
    {
        if (e._gridBuild != _build || _builtFrame != Time.frameCount) return;
        int order = e._gridOrder;
        if (order >= _count || !ReferenceEquals(_elements[order], e) || _loose[order]) return;
        ShapeReach.Of(e, out float x0, out float z0, out float x1, out float z1);
        if (x0 - Drift >= _x0[order] && z0 - Drift >= _z0[order] && x1 + Drift <= _x1[order] && z1 + Drift <= _z1[order]) return;
        _loose[order] = true;
        _looseOrders.Add(order);
    }

    private void Build(List<FightActorBase> enemies)
    {
        _build++;
        _builtFrame = Time.frameCount;
        _list = enemies;
        _count = enemies.Count;
        _last = _count > 0 ? enemies[_count - 1] : null;
        _looseOrders.Clear();
        Grow(_count);
        Array.Clear(_fill);
        for (int i = 0; i < _count; i++)
        {
            var a = enemies[i];
            _actors[i] = a;
            _loose[i] = false;
            if (a is null)
            {
                _elements[i] = null;
                _x0[i] = _z0[i] = float.PositiveInfinity;
                _x1[i] = _z1[i] = float.NegativeInfinity;
                continue;
            }
            var e = a.GetHitElement();
            _elements[i] = e;
            e._grid = this;
            e._gridBuild = _build;
            e._gridOrder = i;
            ShapeReach.Of(e, out float x0, out float z0, out float x1, out float z1);
            _x0[i] = x0 - Kept; _z0[i] = z0 - Kept; _x1[i] = x1 + Kept; _z1[i] = z1 + Kept;
        }
        // count, then place: an enemy goes into every cell its kept reach touches
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                int sum = FieldCells.Starts(_start, _fill);
                if (_entries.Length < sum) _entries = new int[Math.Max(sum, _entries.Length * 2)];
            }
            for (int i = 0; i < _count; i++)
            {
                float x0 = _x0[i], z0 = _z0[i], x1 = _x1[i], z1 = _z1[i];
                if (!(x0 <= x1 && z0 <= z1) || !float.IsFinite(x0 + z0 + x1 + z1))
                {
                    // no usable reach (no collider yet): every search takes it
                    if (pass == 0 && !_loose[i]) { _loose[i] = true; _looseOrders.Add(i); }
                    continue;
                }
                FieldCells.Range(x0, z0, x1, z1, out int c0, out int r0, out int c1, out int r1, out bool outside);
                if (outside) Put(pass, Outside, i);
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++) Put(pass, r * Columns + c, i);
            }
        }
    }

    private void Put(int pass, int cell, int order)
    {
        if (pass == 0) _fill[cell]++;
        else _entries[_start[cell] + _fill[cell]++] = order;
    }

    private void Grow(int n)
    {
        if (_actors.Length >= n) return;
        int size = Math.Max(n, _actors.Length * 2);
        Array.Resize(ref _actors, size);
        Array.Resize(ref _elements, size);
        Array.Resize(ref _x0, size);
        Array.Resize(ref _z0, size);
        Array.Resize(ref _x1, size);
        Array.Resize(ref _z1, size);
        Array.Resize(ref _seen, size);
        Array.Resize(ref _loose, size);
    }
}
