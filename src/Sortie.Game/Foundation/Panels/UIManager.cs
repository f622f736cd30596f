/*
 * Keeps a registry of panels under the key "UI/" plus the class name, which is also the path of
 * the panel's template. Opening, getting or pre-initialising a panel looks there first and falls
 * back to InitPanel, which copies the template, adds the component, places it in its layer and
 * registers it. Finding and closing never create anything. A registered panel can be destroyed
 * from outside, so lookups also test Exists and treat a destroyed one as absent. Table rows read
 * once in the constructor are handed to panels as they are created.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>Creates, opens, closes and finds panels by class: one instance per class for the run.</summary>
public sealed class UIManager : Singleton<UIManager>
{
    private readonly Dictionary<string, PanelBase> _panels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SysPanelData> _panelDatas = new(StringComparer.Ordinal);

    /// <summary>Class names that count as the shared top bar for <see cref="CloseAllExceptMenu"/>.</summary>
    public readonly HashSet<string> MenuPanelClassNames = new(StringComparer.Ordinal) { "MenuPanel" };

    public UIManager()
    {
        // Without a current run no rows are read, so GetPanelData returns null for every name.
        if (Run.CurrentOrNull is null) return;
        var rows = DataCenter.Instance.getDicByType<SysPanelData>();
        if (rows is null) return; // logged by the table loader; panels then play no sounds
        foreach (var row in rows.Values)
        {
            if (string.IsNullOrEmpty(row.panel)) continue;
            // The first row for a panel name wins; later ones are only logged.
            if (!_panelDatas.TryAdd(row.panel, row))
                DebugLog.Warning($"UIManager: panel table row {row.id} repeats panel \"{row.panel}\"; row {_panelDatas[row.panel].id} is kept");
        }
    }

    /// <summary>
    /// RulePanel gives "UI/RulePanel". The namespace is not part of the key, so panel classes need
    /// distinct simple names.
    /// </summary>
    private static string Key(Type type) => "UI/" + type.Name;

    public void OpenView<T>(bool playAnimat) where T : PanelBase => OpenView(typeof(T), true);

    public void OpenView(Type type, bool playAnimat)
    {
        if (!_panels.TryGetValue(Key(type), out var panel) || !panel.Exists())
        {
            // InitPanel opens the panel it makes, so there is nothing left to do after it.
            InitPanel(type, Key(type), true);
            return;
        }
        if (!panel.isOpen) panel.OpenView(playAnimat);
    }

    /// <summary>
    /// A missing panel is created and opened, but an existing one is returned as it stands, even
    /// closed. Null means that creation failed.
    /// </summary>
    public T? GetView<T>() where T : PanelBase
    {
        string key = Key(typeof(T));
        if (_panels.TryGetValue(key, out var panel) && panel.Exists()) return (T)panel;
        return InitPanel(typeof(T), key, true) as T;
    }

    /// <summary>The created panel of the class, or null; creates nothing.</summary>
    public T? FindView<T>() where T : PanelBase =>
        _panels.TryGetValue(Key(typeof(T)), out var panel) && panel.Exists() ? (T)panel : null;

    public void CloseView<T>(bool playAnimat, Action? animatclose) where T : PanelBase
    {
        // When the panel is missing or already closed, animatclose is not called.
        if (FindView<T>() is { isOpen: true } panel) panel.CloseView(playAnimat, animatclose);
    }

    public void PreInit<T>() where T : PanelBase => PreInit(typeof(T));

    public void PreInit(Type type)
    {
        // A new panel is created inactive; an existing one keeps its state. Either way its own
        // PreInit then runs, on repeated calls too.
        var panel = _panels.TryGetValue(Key(type), out var made) && made.Exists() ? made : InitPanel(type, Key(type), false);
        panel?.PreInit();
    }

    public bool IsOpen<T>(bool playAnimat = false) where T : PanelBase => FindView<T>() is { isOpen: true };

    public void CloseAll()
    {
        // Loops over a copy, because closing a panel may run code that creates another, and
        // changing the dictionary during enumeration throws.
        foreach (var panel in _panels.Values.ToArray())
            if (panel.Exists() && panel.isOpen) panel.CloseView(true, null);
    }

    public void CloseAllExceptMenu()
    {
        foreach (var panel in _panels.Values.ToArray())
        {
            if (!panel.Exists() || !panel.isOpen || IsMenu(panel.GetType())) continue;
            panel.CloseView(true, null);
        }
    }

    private bool IsMenu(Type? type)
    {
        // Walks up the base classes, so a panel derived from MenuPanel also counts as the menu.
        for (; type is not null; type = type.BaseType)
            if (MenuPanelClassNames.Contains(type.Name)) return true;
        return false;
    }

    public void RefreshLanguage()
    {
        foreach (var panel in _panels.Values.ToArray())
            if (panel.Exists()) panel.RefreshLanguage();
    }

    public SysPanelData? GetPanelData(string value) => _panelDatas.TryGetValue(value, out var row) ? row : null;

    /// <summary>Fits the UI root: height 1024 on screens at least 9:16 wide, else width 576.</summary>
    public void ResetSize()
    {
        var rootObject = API.UIRoot;
        if (rootObject is null || rootObject.GetComponent<UIRoot>() is not { } root) return;
        // 0.5625 is 9/16, or 576/1024. A 1080 x 1920 screen just counts as wide and fits by
        // height; 1080 x 2400 gives 0.45 and fits by width.
        bool wide = (float)Screen.width / Screen.height >= 0.5625f;
        root.fitHeight = wide;
        root.fitWidth = !wide;
        root.manualHeight = 1024;
        root.manualWidth = 576;
        root.UpdateScale();
    }

    public void SetCameraRect(object? cameras) { }

    private PanelBase? InitPanel(Type type, string key, bool open)
    {
        var template = Resources.Load<GameObject>(key);
        if (template is null)
        {
            DebugLog.Error($"UIManager: the panel template {key} is missing; {type.Name} is not created");
            return null;
        }
        var copy = Objects.Instantiate(template);
        copy.name = type.Name;
        PanelBase panel;
        try
        {
            panel = (PanelBase)copy.AddComponent(type);
        }
        catch (Exception e)
        {
            ClassExtend.PrintStackTrace(e, this);
            // The bare copy is removed and nothing is registered, so a later request tries again.
            Objects.Destroy(copy);
            return null;
        }
        // Set before OpenView below, so the panel has its row when it opens.
        panel.panelData = GetPanelData(type.Name);
        LayerManager.Instance.AddToLayerContainer(copy, panel.GetLayer());
        float s = panel.GetScale();
        copy.transform.localScale = new System.Numerics.Vector3(s, s, s);
        copy.transform.localPosition = System.Numerics.Vector3.Zero;
        // Registered before opening, so code that asks for this panel while it opens finds this
        // instance instead of making a second. It also replaces the entry of a destroyed panel.
        _panels[key] = panel;
        if (open) panel.OpenView(true);
        else copy.SetActive(false);
        return panel;
    }
}
