using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Platform;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Inventory;

/// <summary>
/// The invitation screen: today's and the total invitation rewards counting up to the pushed
/// values, the community group number for the clipboard, and the one claim with the name of the
/// friend who invited the player.
/// </summary>
public sealed class SharePanel : PanelBase
{
    /// <summary>The text setting holding the community group number the group button copies.</summary>
    public const string GroupSetting = "CommunityGroupNumber";
    public const string DefaultGroupNumber = "618204937";
    public const float CountTime = 0.5f;

    public UIInput? _uiInput;
    public UILabel? _today_reward;
    public UILabel? _total_reward;
    public int _today_reward_value = -1;
    public int _total_reward_value = -1;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _uiInput = FindInChild<UIInput>("input");
        if (_uiInput is null) DebugLog.Error("SharePanel: the template has no input \"input\"");
        _today_reward = FindInChild<UILabel>("today/num");
        _total_reward = FindInChild<UILabel>("total/num");
        BindClick("bt_group", QQlinkHandle);
        BindClick("bt_claim", RewardHandle);
        BindClick("bt_share", ShareHandle);
        BindClick("bt_close", Close);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetLabel("title", LanguageManager.GetWord("SharePanel.title"));
        SetLabel("desc", LanguageManager.GetWord("SharePanel.desc"));
        SetLabel("today/caption", LanguageManager.GetWord("SharePanel.today"));
        SetLabel("total/caption", LanguageManager.GetWord("SharePanel.total"));
        SetLabel("bt_claim/label", LanguageManager.GetWord("SharePanel.claim"));
        SetLabel("bt_group/label", LanguageManager.GetWord("SharePanel.group"));
        SetLabel("bt_share/label", LanguageManager.GetWord("SharePanel.share"));
        SetLabel("bt_close/label", LanguageManager.GetWord("ReplayKitPanel.close"));
        if (_uiInput is not null) _uiInput.defaultText = LanguageManager.GetWord("SharePanel.friend");
    }

    private CommentController? _comment; // listened to while open

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        RefreshInfo(null);
        Unlisten();
        _comment = CommentController.Instance;
        _comment.ShareInfoReceived += OnShareInfo;
    }

    private void Unlisten()
    {
        if (_comment is not null) _comment.ShareInfoReceived -= OnShareInfo;
        _comment = null;
    }

    private void OnShareInfo(CommentShareInfo_S2C_9_20 reply) => RefreshInfo(null);

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Unlisten();
    }

    /// <summary>Each count that changed runs from the value last shown to the new one in 0.5 s, in real time.</summary>
    public void RefreshInfo(MyEvent? e)
    {
        var player = PlayerVo.Instance;
        _today_reward_value = CountTo(_today_reward, _today_reward_value, player.today_rewards);
        _total_reward_value = CountTo(_total_reward, _total_reward_value, player.total_rewards);
    }

    private int CountTo(UILabel? label, int shown, uint value)
    {
        int target = (int)Math.Min(value, int.MaxValue);
        if (shown == target) return shown;
        if (label is not null)
        {
            Tweens.Kill(label);
            Tweens.Value(shown, target, CountTime, v => label.text = v.ToString("F0", CultureInfo.InvariantCulture))
                .SetEase(Ease.OutExpo).SetUpdate(true).SetTarget(label);
        }
        return target;
    }

    /// <summary>The group button: the community group number goes to the clipboard, then the tip.</summary>
    public void QQlinkHandle(GameObject? go)
    {
        PlatformManager.Instance.CopyToClipboard(Settings.GetString(GroupSetting, DefaultGroupNumber));
        NetContext.Current.Ecode.ShowMsg(LanguageManager.GetWord("SharePanel.copy"));
    }

    /// <summary>The claim: once per player, with a name typed; the name goes out as typed.</summary>
    public void RewardHandle(GameObject? go)
    {
        var ecode = NetContext.Current.Ecode;
        if (!string.IsNullOrEmpty(PlayerVo.Instance.friend))
        {
            ecode.ShowErrorMsg(LanguageManager.GetWord("SharePanel.hasget"));
            return;
        }
        string name = _uiInput?.value ?? "";
        if (name.Length == 0)
        {
            ecode.ShowErrorMsg(LanguageManager.GetWord("SharePanel.inputname"));
            return;
        }
        Module_9.Send_C2S_9_22(NetContext.Current.Requests, name);
    }

    /// <summary>The share button: sharing has no service behind it, so it does nothing.</summary>
    public void ShareHandle(GameObject? go) { }

    public void Close(GameObject? go) => UIManager.Instance.CloseView<SharePanel>(true, null);

    /// <summary>Closes, and opens the hub once the close has ended.</summary>
    public void BackHandle() => UIManager.Instance.CloseView<SharePanel>(true, () => InventoryHooks.Current.Menu.OpenHub());
}
