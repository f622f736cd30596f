/*
 * Parses the command line, passes the two folders to ContentBuilder.Build and turns the outcome
 * into an exit code: 0 for success, 1 for a content error and 2 for wrong usage. Other exceptions
 * are not caught here.
 */
namespace Sortie.ContentTool;

/// <summary>
/// Builds the resource folder from content/. Usage: build --in DIR --out DIR.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "build")
        {
            Console.Error.WriteLine("usage: Sortie.ContentTool build --in CONTENT_DIR --out RESOURCE_DIR");
            return 2;
        }
        string? input = null, output = null;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard keeps args[++i] in range: an option given last, without a value, falls
                // through to the unknown option message. If an option is repeated, the last value
                // wins.
                case "--in" when i + 1 < args.Length: input = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown option: {args[i]}");
                    return 2;
            }
        }
        if (input is null || output is null)
        {
            Console.Error.WriteLine("both --in and --out are required");
            return 2;
        }
        try
        {
            ContentBuilder.Build(input, output, Console.Out);
            return 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
