using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A one-tap overlay that resumes the battle at the first press.</summary>
public sealed class PausePanel : PanelBase
{
    protected override void Awake()
    {
        base.Awake();
        // The toolkit's buttons do not scale on press, so the full-screen button needs no switch for it.
        if (FindChild("background") is { } bg) UIEventListener.Get(bg).onPress = OnPress;
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (FindInChild<UILabel>("label") is { } label) label.text = LanguageManager.GetWord("PausePanel.label");
    }

    public void OnPress(GameObject? go, bool state)
    {
        if (!state || !isOpen || isClosing) return;
        CloseView(true, null);
        BattleContext.Current.Clock.RecoverTimeScale();
        BattleModel.Hero?.EnableControl(true);
        FighterManager.Instance.SetShootStatus(true);
        BattleContext.Current.Director.IsPause = false;
    }
}
