/*
 * Turns the command line into a running window and an exit code. The game's options are taken out
 * first and the leftovers go to the window's parser. The host must exist before developer options
 * can be checked, and that check comes before any scene loads.
 */
using Sortie.Framework;
using Sortie.Framework.Raylib;

namespace Sortie.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var launch = LaunchOptions.Parse(args, out var error);
        // When the first parse fails this one is skipped, so its message stays in error.
        var options = launch is null ? null : DesktopOptions.Parse(launch.windowArgs, out error);
        if (launch is null || options is null)
        {
            Console.Error.WriteLine($"Sortie: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        ComponentTypes.Register(typeof(DesktopHost).Assembly);

        DesktopHost host;
        try
        {
            host = new DesktopHost(options, launch.RunOptions());
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Sortie: {e.Message}");
            return 1;
        }
        // Developer options wait for the run: the switch is in its settings store.
        if (launch.DeveloperOptionsRefusal(Sortie.Game.Foundation.DeveloperMode.IsOnIn(host.run)) is { } refusal)
        {
            Console.Error.WriteLine($"Sortie: {refusal}");
            // The using below has not begun yet, so this path closes the window itself.
            host.Dispose();
            return launch.RefusalExitCode;
        }
        // Disposal runs in reverse order, on the early returns too: what Start returned goes
        // before the host.
        using (host)
        using (GameLaunch.Start(launch, host.run))
        {
            string scene = launch.Scene(options);
            if (!host.LoadScene(scene))
            {
                Console.Error.WriteLine($"Sortie: the scene '{scene}' could not be opened");
                return 1;
            }
            host.RunLoop();
            // RunLoop tries the capture once more after an early end, so reaching this means
            // reading or writing the picture failed.
            if (options.screenshot is not null && !host.screenshotWritten)
            {
                Console.Error.WriteLine($"Sortie: the screenshot {options.screenshot} was not written");
                return 1;
            }
        }
        return 0;
    }
}
