using Sortie.Framework;
using Sortie.Framework.Raylib;

namespace Sortie.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Sortie: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        ComponentTypes.Register(typeof(DesktopHost).Assembly);

        DesktopHost host;
        try
        {
            host = new DesktopHost(options);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Sortie: {e.Message}");
            return 1;
        }
        using (host)
        {
            if (!host.LoadScene(options.scene))
            {
                Console.Error.WriteLine($"Sortie: the scene '{options.scene}' could not be opened");
                return 1;
            }
            host.RunLoop();
            if (options.screenshot is not null && !host.screenshotWritten)
            {
                Console.Error.WriteLine($"Sortie: the screenshot {options.screenshot} was not written");
                return 1;
            }
        }
        return 0;
    }
}
