/*
 * Wires the continue button and fills three labels with localized words when the panel is first
 * enabled; a click closes the panel and asks the battle director to change scene.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>The detail panel of the same older mode: its button leaves to the main menu.</summary>
public sealed class LevelFinishDetailPanel : PanelBase
{
    private GameObject? _bt_CONTINUE;

    protected override void OnEnable()
    {
        // The button found on the first enable doubles as the done mark, so later enables skip the
        // wiring; if the child is missing, the search runs again on the next enable.
        if (_bt_CONTINUE is not null) return;
        _bt_CONTINUE = FindChild("load_out/Startsystem/bt_CONTINUE");
        if (_bt_CONTINUE is not null) UIEventListener.Get(_bt_CONTINUE).onClick = ShowSkillInfo;
        if (FindInChild<UILabel>("load_out/load_out") is { } a) a.text = LanguageManager.GetWord("LevelFinishDetailPanel.mission");
        if (FindInChild<UILabel>("load_out/Startsystem/background/比分score/比分") is { } b) b.text = LanguageManager.GetWord("LevelFinishDetailPanel.score");
        if (FindInChild<UILabel>("load_out/Startsystem/bt_CONTINUE/CONTINUE") is { } c) c.text = LanguageManager.GetWord("LevelFinishDetailPanel.continue");
    }

    public void ShowSkillInfo(GameObject? go)
    {
        CloseView(true, null);
        BattleContext.Current.Director.SceneChange(1000);
    }
}
