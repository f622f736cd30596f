using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// The bench's keys, in developer mode only: F9 in a battle shows or hides the damage meter, F8 in
/// the main menu opens the shooting bench over the menu.
/// </summary>
public sealed class BenchKeys : Behaviour
{
    protected override void Update()
    {
        if (!DeveloperMode.IsOn) return;
        var scenes = ClientSeams.Current.SceneChange.SceneChangeManager;
        if (Input.GetKeyDown(KeyCode.F9) && scenes.IsFight())
        {
            var ui = UIManager.Instance;
            if (ui.IsOpen<TryShootPanel3>()) ui.CloseView<TryShootPanel3>(false, null);
            else ui.OpenView<TryShootPanel3>(false);
        }
        if (Input.GetKeyDown(KeyCode.F8) && scenes.IsMain()) OpenMenuBench();
    }

    /// <summary>The shooting bench over the main menu, unless it is open already.</summary>
    public static void OpenMenuBench()
    {
        if (!UIManager.Instance.IsOpen<TryShootPanel>()) UIManager.Instance.OpenView<TryShootPanel>(false);
    }
}
