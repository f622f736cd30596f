using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;

namespace Sortie.Game.Menus;

/// <summary>The bench over the menu: the run's top bar and capsule.</summary>
public sealed class MenuForBench : IBenchMenu
{
    private static MenuPanel? Bar => UIManager.Instance.FindView<MenuPanel>();

    public void ShowReturn(bool show, Action? callback, bool tween) => Bar?.ShowReturn(show, callback, tween);

    public void ShowLeftBtn(bool show, Action? callback, string text, bool tween) => Bar?.ShowLeftBtn(show, callback, text, tween);

    public void SetIdle() => Capsule.instance?.SetIdle();
}
