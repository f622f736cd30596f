using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat.Hits;

/// <summary>
/// A broad phase for bullets that hunt bullets: the frame's huntable bullets (live, armed, not of the
/// player's side) binned on the play plane by their reach (<see cref="ShapeReach"/>), built at the first
/// search of a frame. A search returns, in live-list order, every bullet whose reach comes within a
/// margin of the hunter's (a beam of several colliders by all of them),
/// plus those placed after the build, so the exact shape test that follows sees what a scan of the whole
/// list would have given it.
/// </summary>
internal sealed class BulletGrid
{
    private const int Columns = FieldCells.Columns;
    private const int Outside = FieldCells.Outside;

    /// <summary>How far a bullet may move between the build and a later search in the same frame.</summary>
    public const float Margin = 2f;

    private readonly int[] _start = new int[Outside + 2];
    private readonly int[] _fill = new int[Outside + 1];
    private BulletControlBase[] _entries = new BulletControlBase[1024];
    private readonly List<BulletControlBase> _late = new();
    private readonly List<BulletControlBase> _found = new();
    private int _builtFrame = -1;
    private int _stamp;

    public bool BuiltThisFrame => _builtFrame == Time.frameCount;

    public void NotePlaced(BulletControlBase bullet)
    {
        if (BuiltThisFrame) _late.Add(bullet);
    }

    private static bool Huntable(BulletControlBase? b) =>
        b is not null && b.Exists() && !b.IsDead && b.groupType != GroupType.ME && b.hitElement is { } h && h.CanCollider();

    private void Build(List<BulletControlBase?> live)
    {
        _builtFrame = Time.frameCount;
        _late.Clear();
        Array.Clear(_fill);
        // count, then place: a bullet goes into every cell its reach touches
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                int sum = FieldCells.Starts(_start, _fill);
                if (_entries.Length < sum) _entries = new BulletControlBase[Math.Max(sum, _entries.Length * 2)];
            }
            for (int i = 0; i < live.Count; i++)
            {
                var b = live[i];
                if (!Huntable(b)) continue;
                ShapeReach.Of(b!.hitElement!, out float x0, out float z0, out float x1, out float z1);
                FieldCells.Range(x0, z0, x1, z1, out int c0, out int r0, out int c1, out int r1, out bool outside);
                if (outside) Put(pass, Outside, b);
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++) Put(pass, r * Columns + c, b);
            }
        }
    }

    private void Put(int pass, int cell, BulletControlBase b)
    {
        if (pass == 0) _fill[cell]++;
        else _entries[_start[cell] + _fill[cell]++] = b;
    }

    /// <summary>Appends the candidates near the hunter to <paramref name="into"/>, in live-list order.</summary>
    public void Collect(BulletControlBase hunter, List<BulletControlBase?> live, List<IBeHitAble> into)
    {
        if (!BuiltThisFrame) Build(live);
        _found.Clear();
        int stamp = ++_stamp;
        ShapeReach.Of(hunter.hitElement!, out float x0, out float z0, out float x1, out float z1);
        FieldCells.Range(x0 - Margin, z0 - Margin, x1 + Margin, z1 + Margin, out int c0, out int r0, out int c1, out int r1, out _);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) Take(r * Columns + c, stamp);
        Take(Outside, stamp);
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b._gridStamp != stamp) { b._gridStamp = stamp; _found.Add(b); }
        }
        // live-list order, as a scan of the list would give
        for (int i = 1; i < _found.Count; i++)
        {
            var x = _found[i];
            int j = i - 1;
            while (j >= 0 && _found[j]._liveSlot > x._liveSlot) { _found[j + 1] = _found[j]; j--; }
            _found[j + 1] = x;
        }
        for (int i = 0; i < _found.Count; i++)
        {
            var b = _found[i];
            if (!ReferenceEquals(b, hunter) && Huntable(b) && b._liveSlot >= 0) into.Add(b);
        }
        _found.Clear();
    }

    private void Take(int cell, int stamp)
    {
        for (int k = _start[cell], end = _start[cell + 1]; k < end; k++)
        {
            var b = _entries[k];
            if (b._gridStamp == stamp) continue;
            b._gridStamp = stamp;
            _found.Add(b);
        }
    }
}
