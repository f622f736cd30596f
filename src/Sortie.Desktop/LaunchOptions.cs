using Sortie.Framework;
using Sortie.Framework.Raylib;
using Sortie.Game.Net;

namespace Sortie.Desktop;

/// <summary>
/// The game's own part of the command line: which server list the client reads and whether the
/// built-in local server runs. Everything else is the window's (<see cref="DesktopOptions"/>).
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The first scene of the game's start-up.</summary>
    public const string GameScene = "logo";

    public static readonly string Usage =
        DesktopOptions.Usage.Replace("(default: sample)", "(default: " + GameScene + ", the game)", StringComparison.Ordinal) + "\n" +
        "  --server-list URL  read the server list from this file host (https, or http on this\n" +
        "                     machine); the built-in local server is not started\n" +
        "  --no-local-server  do not start the built-in local server; the stored setting\n" +
        "                     \"ServerListHost\" names the file host\n" +
        "  --fixed-step       the game clock moves 1/60 s a frame, whatever the real time\n" +
        "                     and random draws are seeded (the same picture at the same\n" +
        "                     frame on every machine and in every run)\n" +
        "  --press F:PATH     at frame F, click the UI object whose path ends with PATH\n" +
        "                     (such as 330:LoginPanel/loginBtn; repeatable, for screenshots);\n" +
        "                     F:PATH>DX,DY holds it and drags it by DX,DY UI units from 0.5 s on\n" +
        "  --first-sector-passed  the built-in local server starts new players with the first\n" +
        "                     battle's sector passed, so a first login reaches the main menu\n" +
        "--server-list, --fixed-step, --press, --first-sector-passed and a --scene other than the game's are developer options:\n" +
        "they need developer mode (on in debug builds; the setting \"DeveloperMode\", 1 or 0).";

    /// <summary>The file host given on the command line, without a trailing slash; null when none was given.</summary>
    public string? serverList { get; init; }

    /// <summary>Whether the built-in local server runs and the client reads its server list.</summary>
    public bool localServer { get; init; } = true;

    /// <summary>Whether the game clock moves by a fixed step a frame instead of with the real time.</summary>
    public bool fixedStep { get; init; }

    /// <summary>Developer presses (<c>--press FRAME:PATH</c>) for screenshots of later screens.</summary>
    public IReadOnlyList<(int Frame, string Path)> presses { get; init; } = [];

    /// <summary>Whether the built-in local server makes new players with the first sector passed.</summary>
    public bool firstSectorPassed { get; init; }

    /// <summary>Whether the command line names the scene to open.</summary>
    public bool sceneGiven { get; init; }

    /// <summary>The developer options given, in the order given (see <see cref="DeveloperOptionsRefusal"/>).</summary>
    public IReadOnlyList<string> developerOptions { get; init; } = [];

    /// <summary>Why the developer options given cannot be used outside developer mode; null when they can.</summary>
    public string? DeveloperOptionsRefusal(bool developerMode) =>
        developerMode || developerOptions.Count == 0
            ? null
            : $"{string.Join(", ", developerOptions)} {(developerOptions.Count == 1 ? "is a developer option" : "are developer options")}: "
              + "turn developer mode on with the setting \"DeveloperMode\" set to 1";

    /// <summary>The exit code of a refused run: 1 when a developer scene was asked for (a scene that cannot
    /// open, like any other), 2 when only other developer options were misused.</summary>
    public int RefusalExitCode => developerOptions.Contains("--scene") ? 1 : 2;

    /// <summary>The arguments left for the window's options.</summary>
    public IReadOnlyList<string> windowArgs { get; init; } = [];

    /// <summary>
    /// The seed of the run's random draws and of the built-in server's with <c>--fixed-step</c>, so
    /// that a frame count means the same moment of a battle too (the same waves, the same fall).
    /// </summary>
    public const int FixedStepSeed = 1;

    /// <summary>What the run needs from the command line before it is made: its clock and, with a fixed step, its seed.</summary>
    public RunOptions RunOptions() => new()
    {
        Clock = fixedStep ? new FrameStepClock(1.0 / 60.0) : null,
        RandomSeed = fixedStep ? FixedStepSeed : null,
        EchoLogToConsole = true,
        Version = Sortie.Protocol.ClientVersion.Value,
    };

    /// <summary>The scene to open: the one asked for, else the game's first scene.</summary>
    public string Scene(DesktopOptions window) => sceneGiven ? window.scene : GameScene;

    /// <summary>Takes the game's options out of the arguments; on a bad one returns null and a message naming it.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        string? serverList = null;
        bool noLocalServer = false, sceneGiven = false, fixedStep = false, firstSectorPassed = false;
        var rest = new List<string>(args.Count);
        var developer = new List<string>();
        var presses = new List<(int Frame, string Path)>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--server-list":
                {
                    string? url = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    if (string.IsNullOrWhiteSpace(url))
                    {
                        error = "--server-list needs the address of a file host";
                        return null;
                    }
                    // Plain HTTP would let anyone on the way swap the list of servers: only on this machine.
                    if (!FileHostPolicy.IsAllowed(url))
                    {
                        error = $"--server-list needs an https address (http only on this machine, or a file), got '{url}'";
                        return null;
                    }
                    serverList = url.TrimEnd('/');
                    developer.Add("--server-list");
                    break;
                }
                case "--no-local-server":
                    noLocalServer = true;
                    break;
                case "--first-sector-passed":
                    firstSectorPassed = true;
                    developer.Add("--first-sector-passed");
                    break;
                case "--fixed-step":
                    fixedStep = true;
                    developer.Add("--fixed-step");
                    break;
                case "--press":
                {
                    var press = i + 1 < args.Count ? ScriptedPresses.Parse(args[++i]) : null;
                    if (press is null)
                    {
                        error = "--press needs FRAME:PATH, such as 330:LoginPanel/loginBtn";
                        return null;
                    }
                    presses.Add(press.Value);
                    if (!developer.Contains("--press")) developer.Add("--press");
                    break;
                }
                case "--scene":
                    sceneGiven = true;
                    // Try-out scenes are for developers; naming the game's own first scene is not.
                    if (i + 1 >= args.Count || args[i + 1] != GameScene) developer.Add("--scene");
                    rest.Add(args[i]);
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return new LaunchOptions
        {
            serverList = serverList,
            localServer = serverList is null && !noLocalServer,
            sceneGiven = sceneGiven,
            fixedStep = fixedStep,
            firstSectorPassed = firstSectorPassed,
            presses = presses,
            developerOptions = developer,
            windowArgs = rest,
        };
    }
}
