/*
 * Plays the departure and starts the battle scene. Init collects the planets, Show turns on the
 * chosen one and sets a timer, and the timer's StartFight hides this view with HandleFight as the
 * follow-up.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Menus;

/// <summary>The departure scene: the chosen sector's planet with the fleet's flight, then the change to the battle.</summary>
public sealed class Depart : MainUIBase<Depart>
{
    public readonly List<Transform?> _sectorList = new();

    public override void Init()
    {
        _sectorList.Clear();
        // A missing planet is stored as null, so positions stay aligned with the slot: slot 0 is
        // xingqiu_1.
        for (int i = 1; i <= 5; i++) _sectorList.Add(transform.Find("xingqiu_" + i));
        _showTweenTime = 0.3f;
        _hideTweenTime = 0.3f;
    }

    public override void Show()
    {
        base.Show();
        var model = GameInfoModel.Instance;
        int slot = MenuRows.Slot(model.SelectSector, "Depart.Show");
        int n = model.GetFightList().Count;
        for (int i = 0; i < _sectorList.Count; i++)
        {
            if (_sectorList[i] is not { } planet) continue;
            bool on = i == slot;
            planet.gameObject.SetActive(on);
            if (!on) continue;
            planet.Find("chufa/fly2")?.gameObject.SetActive(n >= 2);
            planet.Find("chufa/fly3")?.gameObject.SetActive(n >= 3);
        }
        TimerManager.Instance.AddOnce(1.2f, StartFight);
    }

    public void StartFight() => Hide(HandleFight);

    public void HandleFight()
    {
        UIManager.Instance.CloseView<MaskPanel>(true, null);
        // The scene number comes from the sector selected at this moment: sector 3 gives 301.
        ClientSeams.Current.SceneChange.SceneControl.SceneChange(GameInfoModel.Instance.SelectSector * 100 + 1);
    }
}
