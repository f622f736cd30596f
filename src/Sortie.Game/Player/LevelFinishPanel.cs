/*
 * Sets up a collect button and two localized labels on the first enable, and closes itself when
 * that button is clicked.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A mission panel of an older battle mode: nothing opens it.</summary>
public sealed class LevelFinishPanel : PanelBase
{
    private GameObject? _bt_CONTINUE;

    protected override void OnEnable()
    {
        // A found button marks the setup as done, so enabling the panel again does not repeat the
        // search and wiring.
        if (_bt_CONTINUE is not null) return;
        _bt_CONTINUE = FindChild("load_out/Startsystem/bt_COLLECT");
        if (_bt_CONTINUE is not null) UIEventListener.Get(_bt_CONTINUE).onClick = ShowSkillInfo;
        if (FindInChild<UILabel>("load_out/MISSION OVER") is { } a) a.text = LanguageManager.GetWord("LevelFinishPanel.MISSIONOVER");
        if (FindInChild<UILabel>("load_out/Startsystem/bt_COLLECT/COLLECT MINERALS") is { } b) b.text = LanguageManager.GetWord("LevelFinishPanel.collectminerals");
    }

    public void ShowSkillInfo(GameObject? go) => CloseView(true, null);
}
