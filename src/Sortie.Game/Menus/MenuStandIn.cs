using Sortie.Game.Foundation;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Menus;

/// <summary>The records screens until they land: the achievements screen logs once and opens nothing.</summary>
public sealed class MenuStandIn : IMenuSeam.IAchievePanel
{
    private readonly NotBuiltYet _log = new();

    void IMenuSeam.IAchievePanel.Open() => _log.Say("AchievePanel.Open");
}
