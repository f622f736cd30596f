namespace Sortie.Framework.UI;

/// <summary>
/// Base of grids and tables: it places its children again whenever the set of children it lays
/// out changes (one added, destroyed, shown or hidden), when <see cref="repositionNow"/> is set, or
/// when <see cref="Reposition"/> is called.
/// </summary>
public abstract class UILayoutGroup : Behaviour, IUILayoutStep
{
    public UILayoutSorting sorting;

    /// <summary>Skips inactive children (they take no cell).</summary>
    public bool hideInactive = true;

    /// <summary>Set to lay out at the next frame.</summary>
    public bool repositionNow;

    private readonly List<Transform> _laid = new();
    private readonly List<Transform> _current = new();
    private static readonly Comparison<Transform> s_byName = (a, b) => string.CompareOrdinal(a.gameObject.name, b.gameObject.name);

    public Action? onReposition { get; set; }

    int IUILayoutStep.layoutOrder => 1;

    protected internal override void OnEnable()
    {
        repositionNow = true;
        UISystem.Current.Register(this);
    }

    protected internal override void OnDisable() => UISystem.CurrentOrNull?.Unregister(this);

    /// <summary>The children laid out, in layout order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        Collect(list);
        return list;
    }

    private void Collect(List<Transform> list)
    {
        list.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (hideInactive && !c.gameObject.activeSelf) continue;
            if (c.gameObject.Exists()) list.Add(c);
        }
        if (sorting == UILayoutSorting.Alphabetic) list.Sort(s_byName);
    }

    /// <summary>Places the children now.</summary>
    public void Reposition()
    {
        Collect(_current);
        Arrange(_current);
        _laid.Clear();
        _laid.AddRange(_current);
        repositionNow = false;
        onReposition?.Invoke();
    }

    protected abstract void Arrange(List<Transform> children);

    void IUILayoutStep.LayoutStep(UISystem ui, float dt)
    {
        if (!repositionNow)
        {
            Collect(_current);
            if (_current.Count == _laid.Count)
            {
                bool same = true;
                for (int i = 0; i < _current.Count && same; i++) same = _current[i] == _laid[i];
                if (same) return;
            }
        }
        Reposition();
    }
}
