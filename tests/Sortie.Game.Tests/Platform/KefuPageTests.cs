/*
 * Checks the customer service page: its texts, its close button and which addresses it opens. Make
 * builds the page from its shipped prefab, and the tests read the opened addresses from the
 * headless application, so no browser starts.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Platform;

public sealed class KefuPageTests
{
    /// <summary>
    /// Instantiates a copy and puts it on the top UI layer. It needs a live UiFixture, which the
    /// caller owns and disposes.
    /// </summary>
    private static KefuPage Make(UiFixture f)
    {
        var template = Resources.Load<GameObject>("Web/Kefu");
        Assert.NotNull(template);
        var page = Objects.Instantiate(template!);
        LayerManager.Instance.AddToLayerContainer(page, LayerManager.TopUILayer);
        return page.GetComponent<KefuPage>()!;
    }

    [Fact]
    public void The_link_opens_the_service_page_of_the_file_host_in_the_browser()
    {
        using var f = new UiFixture();
        var page = Make(f);
        var link = page.transform.Find("link")!.gameObject.GetComponent<UILabel>()!;
        Assert.Equal(ColorUtil.GetUrlStr("kefu", LanguageManager.GetWord("KefuPage.link")), link.text);
        Assert.Equal(LanguageManager.GetWord("KefuPage.title"), page.transform.Find("title")!.gameObject.GetComponent<UILabel>()!.text);

        page.OpenPage();
        // With no address set, the page is the default server list host plus /kefu.
        Assert.Equal([Main.DefaultServerListHost + "/kefu"], f.host.run.application.openedUrls);

        page.transform.Find("closeBtn")!.gameObject.GetComponent<UIEventListener>()!.onClick!(null!);
        Assert.False(page.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("https://help.example.com/service", true)]
    [InlineData("http://help.example.com/service", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_an_https_or_loopback_service_address_is_opened(string setting, bool opened)
    {
        using var f = new UiFixture();
        Settings.SetString(KefuPage.UrlSetting, setting);
        Make(f).OpenPage();
        // A refused address opens nothing at all; it does not fall back to the default page.
        Assert.Equal(opened ? [setting] : [], f.host.run.application.openedUrls);
    }
}
