/*
 * Lets the player pick one of five languages in a small dialog. Awake collects the toggles into a
 * list whose order gives the language index, so "lan/1" is index 0 (ZH) and "lan/5" is index 4
 * (JP). A toggle change hands the whole list to LanguageSwitch, which switches and stores the
 * language; OpenView turns on the toggle of the stored one.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Platform;

/// <summary>The reduced dialog with the five language toggles alone.</summary>
public sealed class LanguagePanel : PanelBase
{
    private const int GroupLanguage = 9120;

    public readonly List<UIToggle> _lan = new();

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        for (int i = 1; i <= 5; i++)
        {
            var toggle = FindInChild<UIToggle>("lan/" + i.ToString(CultureInfo.InvariantCulture));
            if (toggle is null)
            {
                DebugLog.Error($"LanguagePanel: the template has no toggle \"lan/{i}\"");
                continue;
            }
            toggle.group = GroupLanguage;
            // The handler ignores which toggle changed, since LanChange searches the list for the
            // one that is on.
            toggle.onChange = _ => LanguageSwitch.LanChange(_lan, resetFonts: false);
            _lan.Add(toggle);
        }
        if (FindChild("bt_close") is { } close) UIEventListener.Get(close).onClick = _ => UIManager.Instance.CloseView<LanguagePanel>(true, null);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (FindInChild<UILabel>("title") is { } title) title.text = LanguageManager.GetWord("LanguagePanel.title");
        if (FindInChild<UILabel>("bt_close/label") is { } close) close.text = LanguageManager.GetWord("ReplayKitPanel.close");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        // Without a setting record the index is 0; a stored 7 becomes 4.
        int lan = Math.Clamp((int)(PlayerVo.Instance.settingVo?.lan ?? 0), 0, 4);
        if (lan < _lan.Count) _lan[lan].Set(true);
    }
}
