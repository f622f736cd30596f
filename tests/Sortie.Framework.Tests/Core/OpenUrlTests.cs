/*
 * Checks which addresses Application.OpenURL accepts, through its return value, the opener
 * callback, the recorded list and the log. Each test builds a HeadlessHost first, because the
 * static call works on that host's run.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests;

public sealed class OpenUrlTests
{
    [Theory]
    [InlineData("https://example.com/terms", true)]
    [InlineData("https://example.com/a?q=$(reboot)&x=`id`", true)]
    [InlineData("http://127.0.0.1:8080/yhfwxy", true)]
    [InlineData("http://localhost/kefu", true)]
    [InlineData("http://[::1]:9000/", true)]
    [InlineData("http://example.com/", false)]
    [InlineData("http://192.168.1.5/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("https://user:pw@example.com/", false)]
    [InlineData("/relative/path", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_https_and_loopback_addresses_are_opened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var handed = new List<string>();
        host.run.application.urlOpener = handed.Add;

        Assert.Equal(opened, Application.OpenURL(url));

        // An accepted address must reach the opener and the record once and unchanged, so
        // "$(reboot)" stays plain text; a refused one reaches neither.
        Assert.Equal(opened ? [url] : [], handed);
        Assert.Equal(opened ? [url] : [], host.run.application.openedUrls);
        if (!opened) Assert.True(host.log.Contains("OpenURL: refused", LogLevel.Warning));
    }

    [Fact]
    public void Headless_runs_only_record_and_a_failing_opener_is_logged()
    {
        using var host = new HeadlessHost();
        // With no opener set, the call still returns true and the address is recorded.
        Assert.True(Application.OpenURL("https://example.com/1"));
        Assert.Equal(["https://example.com/1"], host.run.application.openedUrls);

        // An opener that throws makes the call return false, and its message lands in the error
        // log.
        host.run.application.urlOpener = _ => throw new InvalidOperationException("no browser");
        Assert.False(Application.OpenURL("https://example.com/2"));
        Assert.True(host.log.Contains("no browser", LogLevel.Error));
    }
}
