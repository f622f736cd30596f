/*
 * Pins down how DesktopOptions.Parse turns command-line arguments into options. Good input gives
 * an options object and a null error; bad input gives null and a message that names the option and
 * the value it got.
 */
namespace Sortie.Framework.Raylib.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void DefaultsAreTheDesignAtThreeQuarters()
    {
        var o = DesktopOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal((432, 768, "sample", false, false), (o.width, o.height, o.scene, o.fullscreen, o.help));
        Assert.Null(o.frames);
        Assert.Null(o.screenshot);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The file name holds a space and stays whole, since arguments arrive already split.
        var o = DesktopOptions.Parse(["--frames", "120", "--screenshot", "a b.png", "--size", "600x1000", "--fullscreen", "--scene", "login", "--help"], out var error)!;
        Assert.Null(error);
        Assert.Equal((120, "a b.png", 600, 1000, true, "login", true), (o.frames, o.screenshot, o.width, o.height, o.fullscreen, o.scene, o.help));
    }

    /// <summary>
    /// The first string is the expected message and the rest are the arguments. A missing value is
    /// reported as '', 10x10 is well formed but under the minimum of 64, and --screenshot does not
    /// take the option after it as its file name.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'sample'", "sample")]
    [InlineData("--frames needs a positive whole number, got ''", "--frames")]
    [InlineData("--frames needs a positive whole number, got '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, got '-3'", "--frames", "-3")]
    [InlineData("--frames needs a positive whole number, got '2.5'", "--frames", "2.5")]
    [InlineData("--size needs WIDTHxHEIGHT between 64 and 16384 pixels, got '600'", "--size", "600")]
    [InlineData("--size needs WIDTHxHEIGHT between 64 and 16384 pixels, got '10x10'", "--size", "10x10")]
    [InlineData("--screenshot needs a file name", "--screenshot", "--frames", "3")]
    [InlineData("--scene needs a scene name", "--scene")]
    public void BadArgumentsAreNamed(string message, params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }
}
