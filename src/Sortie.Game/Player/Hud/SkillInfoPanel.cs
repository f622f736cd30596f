/*
 * Finds the continue button when the panel is enabled and gives its label the OK word shared with
 * the confirm panel.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>A panel that only finds its continue button.</summary>
public sealed class SkillInfoPanel : PanelBase
{
    private GameObject? _bt_CONTINUE;

    public GameObject? continueButton => _bt_CONTINUE;

    protected override void Awake()
    {
        base.Awake();
        RefreshLanguage();
    }

    /// <summary>
    /// Kept once found; while the child is missing, each enabling looks again.
    /// </summary>
    protected override void OnEnable() => _bt_CONTINUE ??= FindChild("load_out/Startsystem/bt_CONTINUE");

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("load_out/Startsystem/bt_CONTINUE/label", "ConfirmPanel.OK");
    }
}
