using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Ecode;

namespace Sortie.Game.Platform;

/// <summary>
/// Base of the account dialogs: top UI layer, open and close states, a close button labelled
/// "ReplayKitPanel.close", and event subscriptions that live from <see cref="OpenView"/> to
/// <see cref="CloseView"/> only, so a closed dialog reacts to nothing.
/// </summary>
public abstract class AccountDialog : PanelBase
{
    private readonly List<Action> _unsubscribe = new();

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        Bind("bt_close", CloseHandle);
    }

    /// <summary>Binds a button of the template; a missing one is logged.</summary>
    protected GameObject? Bind(string path, Action action)
    {
        var go = FindChild(path);
        if (go is null)
        {
            DebugLog.Error($"{GetType().Name}: the template has no \"{path}\"");
            return null;
        }
        UIEventListener.Get(go).onClick = _ => action();
        return go;
    }

    /// <summary>The input of a form row ("row/input"); a missing one is logged.</summary>
    protected UIInput? Field(string row)
    {
        var input = FindInChild<UIInput>(row + "/input");
        if (input is null) DebugLog.Error($"{GetType().Name}: the template has no input \"{row}/input\"");
        return input;
    }

    protected UILabel? Label(string path)
    {
        var label = FindInChild<UILabel>(path);
        if (label is null) DebugLog.Error($"{GetType().Name}: the template has no label \"{path}\"");
        return label;
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("bt_close/label", "ReplayKitPanel.close");
    }

    /// <summary>Every opening hears its events afresh and starts with empty fields.</summary>
    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Unsubscribe();
        Subscribe();
        ClearInputs();
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        Unsubscribe();
        base.CloseView(playAnimat, animatclose);
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Subscribes the dialog's events; called on every opening.</summary>
    protected virtual void Subscribe() { }

    /// <summary>Hears an event of the login controller of this run until the dialog closes.</summary>
    protected void Listen(string name, MyEventDispatcher.CallBack callBack)
    {
        var login = LoginController.Instance;
        login.addEventListener(name, callBack);
        _unsubscribe.Add(() => login.removeEventListener(name, callBack));
    }

    /// <summary>Hears an event of the common dispatcher until the dialog closes.</summary>
    protected void ListenCommon(string name, MyEventDispatcher.CallBack callBack)
    {
        var common = CommonDispatcher.Instance;
        common.addEventListener(name, callBack);
        _unsubscribe.Add(() => common.removeEventListener(name, callBack));
    }

    private void Unsubscribe()
    {
        foreach (var remove in _unsubscribe) remove();
        _unsubscribe.Clear();
    }

    /// <summary>Empties every input field under the dialog.</summary>
    private void ClearInputs()
    {
        foreach (var input in gameObject.GetComponentsInChildren<UIInput>(true)) input.value = "";
    }

    /// <summary>A plain floating tip with the word of <paramref name="key"/>.</summary>
    protected static void Tip(string key) => EcodeManager.Instance.ShowMsg(LanguageManager.GetWord(key));

    /// <summary>The code request of the phone forms: an empty phone, then the form's own phone test,
    /// each with its tip; then the service sends a code with the form's text template.</summary>
    protected static void AskForCode(string phone, Func<string, bool> isPhone, string template)
    {
        if (phone.Length == 0)
        {
            Tip("AccountResetPasswordPanel.phone");
            return;
        }
        if (!isPhone(phone))
        {
            Tip("AccountResetPasswordPanel.rightphone");
            return;
        }
        PlatformManager.Instance.GetCode(phone, template);
    }

    /// <summary>The close button, and the success events: closes with the animation.</summary>
    public void CloseHandle()
    {
        if (isOpen) CloseView(true, null);
    }
}
