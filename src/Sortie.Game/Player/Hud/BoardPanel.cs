using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>An empty panel on the top layer.</summary>
public sealed class BoardPanel : PanelBase
{
    public override int GetLayer() => LayerManager.TopUILayer;
}
