namespace Sortie.LocalServer.Tests;

public class ProgramTests
{
    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--port", "abc" }, 2)]
    [InlineData(new[] { "--port", "70000" }, 2)]
    [InlineData(new[] { "--port" }, 2)]
    [InlineData(new[] { "--unknown" }, 2)]
    [InlineData(new[] { "--account-port", "abc" }, 2)]
    [InlineData(new[] { "--account-port", "70000" }, 2)]
    [InlineData(new[] { "--settings", "/nonexistent/sortie.settings" }, 2)]
    public void Bad_arguments_end_with_a_usage_line_instead_of_starting(string[] args, int code)
    {
        Assert.Equal(code, Program.Main(args));
    }
}
