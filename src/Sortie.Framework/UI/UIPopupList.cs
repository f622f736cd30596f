using System.Numerics;

namespace Sortie.Framework.UI;

/// <summary>
/// A chooser: its <see cref="label"/> shows the chosen item; a tap opens the list of items under (or
/// above) its widget, on a panel drawn over everything else; tapping an item chooses it and closes
/// the list, tapping anywhere else closes it. Items carry optional data objects (set by code, not
/// copied with the object).
/// </summary>
public sealed class UIPopupList : Behaviour, IUIEventHandler
{
    [SerializeField] private string _value = "";

    public UILabel? label;
    public List<string> items = new();

    public SpriteAtlas? atlas;

    /// <summary>The sliced sprite behind the opened list; empty for none.</summary>
    public string backgroundSprite = "";

    public Color backgroundColor = Color.white;

    /// <summary>The items' font; the label's when null.</summary>
    public Font? font;

    public int fontSize = 22;
    public Color textColor = Color.FromBytes(0xE8, 0xF0, 0xFF);

    /// <summary>Space around each item's text, in UI units.</summary>
    public Vector2 padding = new(8, 6);

    public bool openUpward;

    /// <summary>The depth of the list's panel, above the screens.</summary>
    public int listDepth = 1000;

    private readonly List<object?> _data = new();
    private GameObject? _list;

    public Action<string>? onChange { get; set; }

    /// <summary>The popup list whose change callback is running.</summary>
    public static UIPopupList? current
    {
        get => t_current;
        private set => t_current = value;
    }

    [ThreadStatic] private static UIPopupList? t_current;

    public bool isOpen => _list.Exists() && _list!.activeSelf;

    /// <summary>The chosen item's text ("" when none).</summary>
    public string value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The data of the chosen item, or null.</summary>
    public object? data
    {
        get
        {
            int i = items.IndexOf(_value);
            return i >= 0 && i < _data.Count ? _data[i] : null;
        }
    }

    public void AddItem(string text, object? itemData = null)
    {
        while (_data.Count < items.Count) _data.Add(null);
        items.Add(text ?? "");
        _data.Add(itemData);
    }

    public void Clear()
    {
        items.Clear();
        _data.Clear();
        Close();
    }

    /// <summary>Chooses an item by its text; with <paramref name="notify"/>, calls <see cref="onChange"/>, also when it was chosen already.</summary>
    public void Set(string text, bool notify = true)
    {
        text ??= "";
        _value = text;
        if (label is not null) label.text = text;
        if (!notify) return;
        var previous = current;
        current = this;
        try { onChange?.Invoke(text); }
        finally { current = previous; }
    }

    protected internal override void OnEnable()
    {
        if (label is not null) label.text = _value;
    }

    protected internal override void OnDisable() => Close();

    /// <summary>Shows the list of items.</summary>
    public void Open()
    {
        if (isOpen || items.Count == 0) return;
        Close();
        var ownWidget = gameObject.GetComponent<UIWidget>();
        var itemFont = font ?? label?.font;
        float lineH = itemFont is null ? fontSize : itemFont.LineHeight(fontSize);
        float itemH = lineH + padding.Y * 2;
        int width = ownWidget?.width ?? 200;
        var own = ownWidget?.localRect ?? new Rect(-100, 0, 200, 0);

        var list = new GameObject("Drop-down List") { layer = gameObject.layer };
        list.SetActive(false);
        // The list hangs from the root, not from this object, so that no clipping panel above
        // the chooser cuts it.
        var parent = gameObject.GetComponentInParent<UIRoot>()?.transform ?? transform.root;
        list.transform.SetParent(parent, false);
        float top = openUpward ? own.yMax + items.Count * itemH : own.yMin;
        var corner = transform.TransformPoint(new Vector3(own.xMin, top, 0));
        list.transform.position = new Vector3(corner.X, corner.Y, transform.position.Z);
        list.AddComponent<UIPanel>().depth = listDepth;
        if (backgroundSprite.Length > 0)
        {
            var bg = list.AddComponent<UISprite>();
            bg.atlas = atlas;
            bg.spriteName = backgroundSprite;
            bg.type = UISpriteType.Sliced;
            bg.pivot = UIPivot.TopLeft;
            bg.width = width;
            bg.height = (int)MathF.Ceiling(items.Count * itemH);
            bg.color = backgroundColor;
            bg.raycastTarget = true;
        }
        for (int i = 0; i < items.Count; i++)
        {
            var item = new GameObject("Item " + i) { layer = gameObject.layer };
            item.transform.SetParent(list.transform, false);
            item.transform.localPosition = new Vector3(padding.X, -i * itemH - padding.Y, 0);
            var l = item.AddComponent<UILabel>();
            l.font = itemFont;
            l.fontSize = fontSize;
            l.supportMarkup = false;
            l.pivot = UIPivot.TopLeft;
            l.overflowMethod = UILabelOverflow.ClampContent;
            l.width = System.Math.Max(1, width - (int)(padding.X * 2));
            l.height = (int)MathF.Ceiling(lineH);
            l.depth = 1;
            l.color = textColor;
            l.text = items[i];
            string chosen = items[i];
            UIEventListener.Get(item).onClick = _ =>
            {
                Set(chosen, notify: true);
                Close();
            };
        }
        _list = list;
        list.SetActive(true);
    }

    /// <summary>Hides the list (it is destroyed at the end of the frame).</summary>
    public void Close()
    {
        if (!_list.Exists()) return;
        _list!.SetActive(false);
        Objects.Destroy(_list);
        _list = null;
    }

    void IUIEventHandler.OnClick()
    {
        if (isOpen) Close();
        else Open();
    }

    void IUIEventHandler.OnSelect(bool selected)
    {
        if (selected || !isOpen) return;
        // A press on one of the items moves the selection there; the list stays for its click.
        var now = UISystem.Current.selectedObject;
        if (now is not null && now.transform.IsChildOf(_list!.transform)) return;
        Close();
    }
}
