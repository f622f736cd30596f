using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Menus;

/// <summary>
/// The menu's way to screens of other subsystems that have no seam yet: each is named by its
/// class, and opening it is logged once as not built yet.
/// </summary>
public static class MenuScreens
{
    private sealed class Log
    {
        public readonly NotBuiltYet said = new();
    }

    public static void Open(string panelClass) => Run.Current.Service<Log>().said.Say(panelClass + ".OpenView");

    public static void Call(string operation) => Run.Current.Service<Log>().said.Say(operation);

    /// <summary>Binds a tap on the child at <paramref name="path"/>; a missing child is logged.</summary>
    public static GameObject? Bind(PanelBase panel, string path, Action<GameObject> onClick)
    {
        var go = panel.FindChild(path);
        if (go is null)
        {
            DebugLog.Error($"{panel.GetType().Name}: the template has no \"{path}\"");
            return null;
        }
        UIEventListener.Get(go).onClick = onClick;
        return go;
    }

    public static void SetText(PanelBase panel, string path, string text)
    {
        if (panel.FindInChild<UILabel>(path) is { } label) label.text = text;
    }

    /// <summary>Puts an effect under a parent with a reset transform at a local position.</summary>
    public static void Attach(GameObject? effect, Transform? parent, System.Numerics.Vector3 localPosition)
    {
        if (effect is null || parent is null) return;
        effect.transform.SetParent(parent, false);
        effect.transform.localRotation = System.Numerics.Quaternion.Identity;
        effect.transform.localScale = System.Numerics.Vector3.One;
        effect.transform.localPosition = localPosition;
        foreach (var t in effect.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = parent.gameObject.layer;
    }

    public static void Sound(string path) => SoundManager.Instance.PlayEffectAudio(path);

    public static ConfirmPanel? Confirm => UIManager.Instance.GetView<ConfirmPanel>();

    public static void Notice(string text) => Confirm?.Show(text, false, null, null, "ConfirmPanel.OK");

    public static void Tip(string text) => TweenTipsManager.Instance.ShowTips(text);
}
