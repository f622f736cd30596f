using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// Places its children in cells of one size: the first at the grid's own position, the next to the
/// right (or below), wrapping after <see cref="maxPerLine"/> cells when that is above 0.
/// </summary>
public sealed class UIGrid : UILayoutGroup
{
    public UIGridArrangement arrangement = UIGridArrangement.Horizontal;
    public float cellWidth = 200f;
    public float cellHeight = 200f;

    /// <summary>Cells per row (or column); 0 for one line.</summary>
    public int maxPerLine;

    protected override void Arrange(List<Transform> children)
    {
        for (int i = 0; i < children.Count; i++)
        {
            int line = maxPerLine > 0 ? i / maxPerLine : 0;
            int pos = maxPerLine > 0 ? i % maxPerLine : i;
            var (x, y) = arrangement == UIGridArrangement.Horizontal ? (pos, line) : (line, pos);
            var t = children[i];
            t.localPosition = new Vector3(x * cellWidth, -y * cellHeight, t.localPosition.Z);
        }
    }
}
