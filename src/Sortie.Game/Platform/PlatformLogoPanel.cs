/*
 * Plays the start-up logos as a chain of tween callbacks. OpenView starts with the channel logo or
 * goes straight to ShowOwnLogo, which begins loading the login scene and fades the own logo in.
 * OwnLogoShown then starts a coroutine that waits for the server list and plays the same tween
 * backwards, and Finish closes the panel and releases the scene. Where a tween is missing, the
 * next step is called directly, so the chain still reaches its end.
 */
using System.Collections;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net;

namespace Sortie.Game.Platform;

/// <summary>
/// The first screen: a channel's logo where the channel wants one, then the game's own logo. The
/// login scene starts loading as the own logo fades in; the logo fades out only once the server
/// list has arrived, and then the held login scene may activate.
/// </summary>
public sealed class PlatformLogoPanel : PanelBase
{
    public readonly List<int> newshowPlatform = [27, 114];
    private UITexture? _platformLogo;
    private TweenAlpha? _platformTween;
    private UIWidget? _myLogo;
    private TweenAlpha? _myTween;
    /// <summary>
    /// Set once the wait for the server list has started; reset by each OpenView.
    /// </summary>
    private bool _ownShown;

    public override int GetLayer() => LayerManager.TopUILayer;

    protected override void Awake()
    {
        base.Awake();
        _platformLogo = FindInChild<UITexture>("platformLogo");
        _platformTween = FindInChild<TweenAlpha>("platformLogo");
        _myLogo = FindInChild<UIWidget>("myLogo");
        _myTween = FindInChild<TweenAlpha>("myLogo");
        foreach (var tween in new[] { _platformTween, _myTween })
        {
            if (tween is null) continue;
            tween.ignoreTimeScale = true;
            tween.enabled = false;
            // Puts the logo at the start of its fade, so it does not appear at full strength
            // before its turn.
            tween.Sample(0f, false);
        }
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        _ownShown = false;
        int type = PlatformManager.Instance.GetPlatformType();
        // Type 27 loads "UI/PlatformLogo/logo27"; type 1, also reported when no platform exists,
        // goes straight to the own logo.
        if (newshowPlatform.Contains(type) && _platformLogo is not null) ShowChannelLogo(type);
        else ShowOwnLogo();
    }

    private void ShowChannelLogo(int type)
    {
        _platformLogo!.gameObject.SetActive(true);
        _platformLogo.mainTexture = ResourcesManager.GetRes("UI/PlatformLogo/logo" + type.ToString(System.Globalization.CultureInfo.InvariantCulture)) as Texture;
        if (_platformTween is null)
        {
            ShowOwnLogo();
            return;
        }
        _platformTween.SetOnFinished(ShowOwnLogo);
        _platformTween.ResetToBeginning();
        _platformTween.PlayForward();
    }

    private void ShowOwnLogo()
    {
        _platformTween?.ClearOnFinished();
        _platformLogo?.gameObject.SetActive(false);
        API.main?.LoadLogoScene();
        _myLogo?.gameObject.SetActive(true);
        if (_myTween is null)
        {
            OwnLogoShown();
            return;
        }
        _myTween.SetOnFinished(OwnLogoShown);
        _myTween.ResetToBeginning();
        _myTween.PlayForward();
    }

    private void OwnLogoShown()
    {
        // A second finish event must not start a second wait.
        if (_ownShown) return;
        _ownShown = true;
        StartRoutine(WaitServerList());
    }

    private IEnumerator WaitServerList()
    {
        while (!ServerManager.Instance.isInit) yield return WaitForEndOfFrame.Instance;
        if (_myTween is null)
        {
            Finish();
            yield break;
        }
        // The reverse run ends in a finish event too, which must now lead to Finish and not back
        // to OwnLogoShown.
        _myTween.ClearOnFinished();
        _myTween.SetOnFinished(Finish);
        _myTween.PlayReverse();
    }

    private void Finish()
    {
        _myTween?.ClearOnFinished();
        CloseView(true, null);
        if (API.main is { } main) main.ShowLogoScene = true;
    }
}
