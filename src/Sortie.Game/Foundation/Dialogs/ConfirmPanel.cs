/*
 * Puts a question to the player and runs one of two callbacks with the answer. Awake finds the
 * labels and buttons in the template and wires the buttons to OKHandle or CancelHandle. Show then
 * fills in the texts, stores both actions and picks one of two button groups, OK alone or OK with
 * cancel. Both handlers end in Answer, which closes the dialog and runs the chosen action.
 */
using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>
/// The shared confirm dialog. A tap runs its action once: the action is taken out before it runs,
/// and taps are ignored from the moment the dialog starts closing.
/// </summary>
public sealed class ConfirmPanel : PanelBase
{
    private GameObject? _cancelAndOk;
    private Action? _cancelfunc;
    private UILabel? _content;
    private UILabel? _okLabel;
    private UILabel? _ok2Label;
    private UILabel? _title;
    private UILabel? _cancelLabel;
    private GameObject? _ok;
    private Action? _okfunc;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _cancelAndOk = FindChild("okAndCancel");
        _ok = FindChild("ok");
        // The last part of the path is the name of a template node, not text for the player; it
        // must match the template exactly.
        _content = FindInChild<UILabel>("content/YOU WILL LOSE YOUR SHIP!");
        _title = FindInChild<UILabel>("title");
        _okLabel = FindInChild<UILabel>("okAndCancel/bt_OK/OK");
        _ok2Label = FindInChild<UILabel>("ok/bt_OK/OK");
        _cancelLabel = FindInChild<UILabel>("okAndCancel/bt_CANCEL/CANCEL");
        Wire("okAndCancel/bt_OK", _ => OKHandle());
        Wire("ok/bt_OK", _ => OKHandle());
        Wire("okAndCancel/bt_CANCEL", _ => CancelHandle());
        // Has to come after the lookups, because it writes only to labels that have been found.
        RefreshLanguage();
    }

    /// <summary>
    /// Assigns the click handler rather than adding to it, so a button has one handler. A missing
    /// button is logged and the remaining ones are still wired.
    /// </summary>
    private void Wire(string path, Action<GameObject> onClick)
    {
        if (FindChild(path) is { } go) UIEventListener.Get(go).onClick = onClick;
        else DebugLog.Error($"ConfirmPanel: button \"{path}\" is missing from the template");
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_okLabel is not null) _okLabel.text = LanguageManager.GetWord("ConfirmPanel.OK");
        if (_ok2Label is not null) _ok2Label.text = LanguageManager.GetWord("ConfirmPanel.OK");
        if (_cancelLabel is not null) _cancelLabel.text = LanguageManager.GetWord("ConfirmPanel.cancel");
    }

    /// <summary>Shows a question; a second call while open replaces texts and actions without reopening.</summary>
    public void Show(string content, bool showcancel, Action? okfun = null, Action? cancel = null,
        string okStr = "ConfirmPanel.OK", string cancelStr = "ConfirmPanel.cancel", int layer = 18, string title = "", object? pivot = null)
    {
        if (_content is not null) _content.text = content;
        _okfunc = okfun;
        _cancelfunc = cancel;
        _cancelAndOk?.SetActive(showcancel);
        _ok?.SetActive(!showcancel);
        // okStr and cancelStr are word keys and are looked up here, whereas content and title are
        // shown as given.
        if (showcancel)
        {
            if (_okLabel is not null) _okLabel.text = LanguageManager.GetWord(okStr);
            if (_cancelLabel is not null) _cancelLabel.text = LanguageManager.GetWord(cancelStr);
        }
        else if (_ok2Label is not null)
        {
            _ok2Label.text = LanguageManager.GetWord(okStr);
        }
        if (!isOpen) OpenView(true);
        if (_title is not null) _title.text = title;
        LayerManager.Instance.AddToLayerContainer(gameObject, layer);
    }

    public void OKHandle() => Answer(_okfunc);

    public void CancelHandle() => Answer(_cancelfunc);

    /// <summary>
    /// The action arrives as an argument, so clearing the fields does not lose it; null just closes
    /// the dialog. It runs last because it may call Show for a follow-up question: clearing or
    /// closing after it would wipe the new actions or shut the new question.
    /// </summary>
    private void Answer(Action? action)
    {
        if (!isOpen) return;
        _okfunc = null;
        _cancelfunc = null;
        CloseView(true, null);
        action?.Invoke();
    }
}
