using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;

namespace Sortie.Game.Menus;

/// <summary>The mecha screens' view of the menu: the run's top bar, capsule and hub panel.</summary>
public sealed class MenuForMechaCards : IMechaScreenMenu
{
    public void ShowReturn(Action callback, bool tween) => UIManager.Instance.FindView<MenuPanel>()?.ShowReturn(true, callback, tween);

    public bool IsCapsuleShown() => Capsule.instance is { } capsule && capsule.Exists() && capsule.isActiveAndEnabled;

    public void OpenMainUIPanel() => UIManager.Instance.OpenView<MainUIPanel>(true);
}
