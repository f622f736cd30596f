/*
 * Checks the server's command line on two levels. Program.Main is run for its exit code with
 * arguments that must end the program, while Program.Parse is called directly to see the options
 * it builds. Parse returns the options and, through its out parameter, an exit code that stays
 * null when the arguments are accepted.
 */
namespace Sortie.LocalServer.Tests;

public class ProgramTests
{
    /// <summary>
    /// Help ends with 0 and the bad arguments with 2. The rows cover a switch without its value,
    /// text where a number is due, a port above 65535, a missing settings file, and a --set that
    /// lacks "=", names no known limit or gives a value out of range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--port", "abc" }, 2)]
    [InlineData(new[] { "--port", "70000" }, 2)]
    [InlineData(new[] { "--port" }, 2)]
    [InlineData(new[] { "--unknown" }, 2)]
    [InlineData(new[] { "--account-port", "abc" }, 2)]
    [InlineData(new[] { "--account-port", "70000" }, 2)]
    [InlineData(new[] { "--settings", "/nonexistent/sortie.settings" }, 2)]
    [InlineData(new[] { "--verification-code" }, 2)]
    [InlineData(new[] { "--set", "Accounts.FreeGuesses" }, 2)]
    [InlineData(new[] { "--set", "Accounts.NoSuchLimit=3" }, 2)]
    [InlineData(new[] { "--set", "Accounts.IdleTimeout=soon" }, 2)]
    [InlineData(new[] { "--set", "Accounts.MaxConnections=0" }, 2)]
    public void Bad_arguments_end_with_a_usage_line_instead_of_starting(string[] args, int code)
    {
        Assert.Equal(code, Program.Main(args));
    }

    [Fact]
    public void The_verification_code_limits_and_time_outs_are_switches_and_the_content_is_found_beside_the_program()
    {
        var defaults = Program.Parse([], out _)!;
        Assert.Equal(LocalServerOptions.DefaultVerificationCode, defaults.VerificationCode);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), defaults.Game.ContentFolder);
        // The stand-alone server's build puts the built content there, the name filter with it.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Sortie.slnx"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))!;
        // The test runs from a folder ending in configuration and framework, so the parent's name
        // is the configuration, such as Debug, and the server's output of the same build is looked
        // up.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        string beside = Path.Combine(root, "src", "Sortie.LocalServer", "bin", configuration, "net10.0", "Resources", "Config", "filters_zh.bytes");
        Assert.True(File.Exists(beside), beside);

        // --set may be repeated, and a dotted name reaches into a nested group:
        // Accounts.FreeGuesses sets options.Accounts.FreeGuesses, while LoginTimeout sits on the
        // options themselves.
        var options = Program.Parse(["--verification-code", "135790", "--set", "Accounts.FreeGuesses=7", "--set", "Accounts.IdleTimeout=00:00:30",
            "--set", "LoginTimeout=00:00:05", "--set", "Files.MaxConnections=8", "--set", "Accounts.GuestsPerAddress=4"], out int? exit)!;
        Assert.Null(exit);
        Assert.Equal(("135790", 7, TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(5), 8, 4),
            (options.VerificationCode, options.Accounts.FreeGuesses, options.Accounts.IdleTimeout, options.LoginTimeout, options.Files.MaxConnections, options.Accounts.GuestsPerAddress));
    }
}
