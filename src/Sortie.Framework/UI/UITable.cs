using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Places children of different sizes in rows and columns: each child's size is the bounds of the
/// widgets in it; a column is as wide as its widest child, a row as tall as its tallest, with
/// <see cref="padding"/> around each. The top left of the first cell is the table's position.
/// </summary>
public sealed class UITable : UILayoutGroup
{
    /// <summary>Children per row; 0 puts them all in one row.</summary>
    public int columns;

    public UITableDirection direction = UITableDirection.Down;
    public Vector2 padding;

    private readonly List<Rect> _bounds = new();
    private readonly List<UIWidget> _scratch = new();
    private readonly List<float> _colW = new();
    private readonly List<float> _rowH = new();

    protected override void Arrange(List<Transform> children)
    {
        _bounds.Clear();
        _colW.Clear();
        _rowH.Clear();
        int cols = columns > 0 ? columns : System.Math.Max(1, children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            var b = BoundsOf(children[i]);
            _bounds.Add(b);
            int c = i % cols, r = i / cols;
            while (_colW.Count <= c) _colW.Add(0);
            while (_rowH.Count <= r) _rowH.Add(0);
            _colW[c] = MathF.Max(_colW[c], b.width + padding.X * 2);
            _rowH[r] = MathF.Max(_rowH[r], b.height + padding.Y * 2);
        }
        float y = 0;
        for (int r = 0; r * cols < children.Count; r++)
        {
            float x = 0;
            for (int c = 0; c < cols && r * cols + c < children.Count; c++)
            {
                int i = r * cols + c;
                var b = _bounds[i];
                var t = children[i];
                float left = x + padding.X;
                float px = left - b.xMin;
                float py = direction == UITableDirection.Down ? -(y + padding.Y) - b.yMax : y + padding.Y - b.yMin;
                t.localPosition = new Vector3(px, py, t.localPosition.Z);
                x += _colW[c];
            }
            y += _rowH[r];
        }
    }

    /// <summary>The bounds of a child's widgets in the child's own space (scale kept).</summary>
    private Rect BoundsOf(Transform child)
    {
        _scratch.Clear();
        child.gameObject.GetComponentsInChildren(true, _scratch);
        if (!Matrix4x4.Invert(child.localToWorldMatrix, out var toChild)) toChild = Matrix4x4.Identity;
        var scale = Matrix4x4.CreateScale(child.localScale);
        bool any = false;
        Rect total = default;
        foreach (var w in _scratch)
        {
            if (!w.gameObject.activeInHierarchy && hideInactive && w.gameObject != child.gameObject) continue;
            var r = UIPivotMath.ToScreen(w.transform.localToWorldMatrix * toChild * scale, w.localRect);
            total = any ? Rect.MinMax(MathF.Min(total.xMin, r.xMin), MathF.Min(total.yMin, r.yMin), MathF.Max(total.xMax, r.xMax), MathF.Max(total.yMax, r.yMax)) : r;
            any = true;
        }
        _scratch.Clear();
        return total;
    }
}
