using Sortie.Data.Records;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>The reward popup gate: rewards are shown unless one of them is a mecha skin (shown by its own card).</summary>
public sealed class AwardsControl : MyEventDispatcher
{
    private sealed class Slot
    {
        public AwardsControl? instance;
    }

    public static AwardsControl Instance
    {
        get
        {
            var slot = Run.Current.Service<Slot>();
            return slot.instance ??= new AwardsControl();
        }
    }

    public void ShowAward(List<uint> dataAward)
    {
        var goods = DataCenter.Instance.getDicByType<SysGoodsData>();
        for (int i = 0; i + 1 < dataAward.Count; i += 2)
        {
            // A goods id without a row counts as not a skin.
            if (goods is not null && goods.TryGetValue(dataAward[i], out var row) && row.type == 5) return;
        }
        ClientSeams.Current.Inventory.AwardsPanel.Show(dataAward);
    }
}
