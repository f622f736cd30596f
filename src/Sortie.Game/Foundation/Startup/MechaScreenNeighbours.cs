using Sortie.Game.MechaScreens;
using Sortie.Game.Platform;

namespace Sortie.Game.Foundation;

/// <summary>
/// The mecha card's neighbours as the composition root wires them: the nickname dialog is the
/// platform layer's, the comment list the inventory's, the property bars and the roster the mecha
/// screens' own.
/// </summary>
public sealed class MechaScreenNeighbours : IMechaScreenNeighbours
{
    public void CommentPanelShow(uint type, uint id, Action onClose) => Sortie.Game.Inventory.CommentPanel.Open(type, id, onClose);

    public void SetNamePanelShow(Action closeAction, Action successAction)
    {
        var panels = UIManager.Instance;
        if (panels.FindView<SetNamePanel>() is null) panels.PreInit<SetNamePanel>();
        if (panels.FindView<SetNamePanel>() is { } dialog) dialog.Show(closeAction, successAction);
    }

    public void CloseMechaPropertyPanel() => UIManager.Instance.CloseView<MechaPropertyPanel>(true, null);

    public void OpenMechaPanel() => UIManager.Instance.OpenView<MechaPanel>(true);
}
