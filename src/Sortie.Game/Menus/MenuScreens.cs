using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Menus;

/// <summary>
/// The menu's way to the screens of other subsystems. A panel is opened by its class as the panel
/// framework keys it ("UI/" + class name): a panel class the client has is opened, one it does not
/// have yet is logged once as not built. Other screens are called directly.
/// </summary>
public static class MenuScreens
{
    private sealed class State
    {
        public readonly NotBuiltYet said = new();
    }

    private static State S => Run.Current.Service<State>();

    public static void Open(string panelClass)
    {
        if (PanelTypes.Find(panelClass) is { } type) UIManager.Instance.OpenView(type, true);
        else S.said.Say(panelClass + ".OpenView");
    }

    /// <summary>Binds a tap on the child at <paramref name="path"/>; a missing child is logged.</summary>
    public static GameObject? Bind(PanelBase panel, string path, Action<GameObject> onClick) => panel.BindClick(path, onClick);

    public static void SetText(PanelBase panel, string path, string text) => panel.SetLabel(path, text);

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
