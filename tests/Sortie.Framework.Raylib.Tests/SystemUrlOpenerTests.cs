/*
 * Checks the process start that would open a web address, without launching it: the address must
 * arrive unchanged as the last list argument.
 */
namespace Sortie.Framework.Raylib.Tests;

public sealed class SystemUrlOpenerTests
{
    /// <summary>
    /// The second address holds spaces, quotes and shell metacharacters, so splitting or escaping
    /// it would break the equality below.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/terms")]
    [InlineData("https://example.com/?a=1&b=$(touch /tmp/x);rm -rf ~ \"quoted\"")]
    public void The_address_goes_to_the_system_opener_as_one_argument_without_a_shell(string url)
    {
        var start = SystemUrlOpener.StartInfo(url);

        Assert.False(start.UseShellExecute);
        Assert.Equal(url, start.ArgumentList[^1]);
        Assert.Equal("", start.Arguments);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "cmd.exe", "cmd", "powershell" });
        Assert.Contains(start.FileName, new[] { "xdg-open", "open", "rundll32.exe" });
    }
}
