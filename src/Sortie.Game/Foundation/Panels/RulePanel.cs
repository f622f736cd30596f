/*
 * Shows a numbered rule text with an OK button that closes the panel. Awake finds the label and
 * SetContent fills it.
 */
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>The rules dialog.</summary>
public sealed class RulePanel : PanelBase
{
    private UILabel? _content;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _content = FindInChild<UILabel>("content/content1");
        // Clicks are acted on only while the panel is open.
        if (FindChild("ok/bt_OK") is { } ok) UIEventListener.Get(ok).onClick = _ => { if (isOpen) CloseView(true, null); };
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("ok/bt_OK/OK", "ConfirmPanel.OK");
    }

    /// <summary>
    /// Type 2 shows the word "RulePanel.content2". Until Awake has found the label, the call does
    /// nothing.
    /// </summary>
    public void SetContent(int type)
    {
        if (_content is not null)
            _content.text = LanguageManager.GetWord("RulePanel.content" + type.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
