using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>An empty panel on the top layer.</summary>
public sealed class BoardPanel : PanelBase
{
    public override int GetLayer() => LayerManager.TopUILayer;
}
