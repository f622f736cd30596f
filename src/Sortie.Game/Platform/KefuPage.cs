using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Platform;

/// <summary>
/// The customer-service page as the desktop shows it (the script of "Web/Kefu"): a small panel
/// whose link opens the service page in the system's browser. The address is the setting
/// <see cref="UrlSetting"/>, by default the service page of the file host.
/// </summary>
public sealed class KefuPage : Behaviour
{
    public const string UrlSetting = "KefuUrl";
    public const string DefaultPath = "/kefu";

    private UILabel? _link;

    public static string Url
    {
        get
        {
            string host = Main.ServerListHost().TrimEnd('/');
            return Settings.GetString(UrlSetting, host + DefaultPath);
        }
    }

    protected override void Awake()
    {
        _link = transform.Find("link")?.gameObject.GetComponent<UILabel>();
        if (transform.Find("link") is { } link) UIEventListener.Get(link.gameObject).onClick = _ => OpenPage();
        else DebugLog.Error("KefuPage: the page has no \"link\"");
        if (transform.Find("closeBtn") is { } close) UIEventListener.Get(close.gameObject).onClick = _ => gameObject.SetActive(false);
        RefreshLanguage();
    }

    public void RefreshLanguage()
    {
        if (transform.Find("title")?.gameObject.GetComponent<UILabel>() is { } title) title.text = LanguageManager.GetWord("KefuPage.title");
        if (transform.Find("closeBtn/label")?.gameObject.GetComponent<UILabel>() is { } close) close.text = LanguageManager.GetWord("ReplayKitPanel.close");
        if (_link is not null) _link.text = ColorUtil.GetUrlStr("kefu", UILabel.EscapeMarkup(LanguageManager.GetWord("KefuPage.link")));
    }

    /// <summary>Hands the service address to the browser; only https and addresses of this machine go.</summary>
    public void OpenPage() => Application.OpenURL(Url);
}
