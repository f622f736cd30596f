/*
 * Checks that Clipboard returns text exactly as it was set, starts empty in each host, and turns
 * an exception from the underlying ITextClipboard into a false or empty result with a logged
 * error.
 */
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests;

/// <summary>The run's text clipboard on the headless host: kept in memory, one per run.</summary>
public sealed class ClipboardTests
{
    [Theory]
    [InlineData("123456789")]
    [InlineData("群号 ８８８ [FF0000]x")]
    [InlineData("")]
    public void Text_set_is_read_back_as_set(string text)
    {
        using var host = new HeadlessHost();
        Assert.Equal("", Clipboard.GetText());
        Assert.True(Clipboard.SetText("before"));
        // Overwriting "before" makes the empty row meaningful: setting "" must replace the old
        // text, not be ignored.
        Assert.True(Clipboard.SetText(text));
        host.Step();
        Assert.Equal(text, Clipboard.GetText());
    }

    [Fact]
    public void Each_run_has_its_own_clipboard()
    {
        // The first host is disposed before the second starts, so text left over from it would
        // show up below.
        using (var first = new HeadlessHost()) Clipboard.SetText("first run");
        using var second = new HeadlessHost();
        Assert.Equal("", Clipboard.GetText());
    }

    private sealed class BrokenClipboard : ITextClipboard
    {
        public string GetText() => throw new InvalidOperationException("no clipboard owner");

        public void SetText(string text) => throw new InvalidOperationException("no clipboard owner");
    }

    [Fact]
    public void A_failing_system_clipboard_is_logged_and_reported_not_thrown()
    {
        using var host = new HeadlessHost();
        host.run.application.clipboard = new BrokenClipboard();
        Assert.False(Clipboard.SetText("x"));
        Assert.Equal("", Clipboard.GetText());
        // One error for the failed set and one for the failed get.
        Assert.Equal(2, host.log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("no clipboard owner", StringComparison.Ordinal)));
    }
}
