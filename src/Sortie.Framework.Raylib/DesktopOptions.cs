/*
 * Turns the command-line arguments into an immutable set of window, capture and scene settings.
 * Parse walks the arguments once, left to right, gathering values in locals, and builds the object
 * only after the last one is accepted, so a failure never yields half-read options. A repeated
 * option overwrites its earlier value.
 */
using System.Globalization;

namespace Sortie.Framework.Raylib;

/// <summary>The desktop program's command line.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Sortie.Desktop [options]\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  write a PNG of the last frame to FILE\n" +
        "  --size WxH         window client size in pixels (default 432x768)\n" +
        "  --fullscreen       start in full screen\n" +
        "  --scene NAME       the scene to open (default: sample)\n" +
        "  --help             show this list";

    /// <summary>
    /// Null when no limit was given; Parse lets only values of 1 or more through.
    /// </summary>
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public int width { get; init; } = 432;
    public int height { get; init; } = 768;
    public bool fullscreen { get; init; }
    public string scene { get; init; } = "sample";
    public bool help { get; init; }

    /// <summary>Reads the arguments; on a bad one returns null and a message naming it.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        int? frames = null;
        string? screenshot = null, scene = null;
        // These repeat the property initialisers, which Parse always overwrites, so a changed
        // default must be changed in both places and in the usage text.
        int width = 432, height = 768;
        bool fullscreen = false, help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the option's value and advances i, so the loop does not
            // read it again as an option. At the end of the list, or before an argument starting
            // with "--", it returns null and leaves i alone: "--screenshot --fullscreen" reports a
            // missing file name.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad argument later in the list still makes
                    // the result null.
                    help = true;
                    break;
                case "--fullscreen":
                    fullscreen = true;
                    break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as does a
                    // number too large for int.
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, got '{v ?? ""}'";
                        return null;
                    }
                    frames = n;
                    break;
                }
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    break;
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // "800x600" splits into 800 and 600; "800" gives one part, "1x2x3" three, and
                    // "800x" an empty second part that does not parse. A missing value leaves
                    // parts null, which fails the pattern too.
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
                        || width < 64 || height < 64 || width > 16384 || height > 16384)
                    {
                        error = $"--size needs WIDTHxHEIGHT between 64 and 16384 pixels, got '{v ?? ""}'";
                        return null;
                    }
                    break;
                }
                case "--scene":
                    scene = Value();
                    if (string.IsNullOrWhiteSpace(scene))
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return new DesktopOptions
        {
            frames = frames, screenshot = screenshot, width = width, height = height,
            fullscreen = fullscreen, scene = scene ?? "sample", help = help,
        };
    }
}
