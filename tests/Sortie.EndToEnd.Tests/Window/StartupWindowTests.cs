using Sortie.Framework.UI;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Platform;
using Sortie.Testing;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The desktop program as a player starts it (the built-in local server, the logo scene), in a
/// window: early on the platform logo shows, later the login scene's first panel. The game clock
/// moves 1/60 s a frame (--fixed-step), so a frame count means the same moment on any machine.
/// Where things are is worked out by the same start-up in a headless run of the window's size.
/// </summary>
public sealed class StartupWindowTests : IDisposable
{
    private const int Width = 432, Height = 768;
    // The logo scene plays for 2 s; the platform logo panel then fades its logo in for 0.8 s.
    private const int LogoFrame = 176;
    // The login scene activates at least 2 s after the panel asked for it, then opens its panel.
    private const int LoginFrame = 300;

    private static readonly (int r, int g, int b) Space = (0x05, 0x07, 0x0F);
    private static readonly (int r, int g, int b) LoginBackground = (0x0B, 0x15, 0x30);

    private readonly DesktopRun _program = new(developerMode: true);

    [WindowFact]
    public void The_window_shows_the_platform_logo_and_then_the_login_panel()
    {
        var logoShot = Shoot(LogoFrame, "logo.png");
        var loginShot = Shoot(LoginFrame, "login.png");
        var (logo, frame, server, version, button) = Layout();

        // Early: the logo glows in the accent colour on deep space; nothing of the login screen yet.
        AssertNear(logoShot.At(4, Height - 5), Space, 3, "space behind the logo");
        AssertNear(logoShot.At(Width / 2, 40), Space, 3, "space below the logo");
        int glow = logoShot.Count(logo, IsAccent);
        Assert.True(glow > logo.width * logo.height * 0.015f, $"the logo shows {glow} accent pixels in {logo.width}x{logo.height}");
        Assert.Equal(0, logoShot.Count(Edge(frame), IsAccent));

        // Later: the login background, the framed server box with the listed server's name, the version.
        AssertNear(loginShot.At(4, Height - 5), LoginBackground, 4, "login background");
        var edge = Edge(frame);
        int border = loginShot.Count(edge, IsAccent);
        Assert.True(border > edge.width * 0.8f, $"the server box's bottom edge shows {border} accent pixels of {edge.width}");
        var inside = loginShot.At((int)frame.center.X, (int)(frame.yMin + frame.height * 0.15f));
        Assert.True(inside.r < 40 && inside.g < 40 && inside.b < 60, $"the server box is filled dark, found {inside}");
        Assert.True(loginShot.Count(server, IsLightText) > 20, "the server's name is written in the box");
        Assert.True(loginShot.Count(version, IsText) > 10, "the version is written at the bottom");
        int lit = loginShot.Count(button, IsAccent);
        Assert.True(lit > button.width * button.height * 0.5f, $"the login button is filled in the accent colour ({lit} of {button.width * button.height} pixels)");
    }

    private Screenshot Shoot(int frames, string name)
    {
        string path = Path.Combine(_program.folder, name);
        var (exit, output) = _program.Run("--fixed-step", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{output}");
        Assert.Contains("local server: game udp 127.0.0.1:", output);
        var shot = Screenshot.Read(path);
        Assert.Equal((Width, Height), (shot.width, shot.height));
        return shot;
    }

    /// <summary>
    /// The screen rectangles of the platform logo and the login panel's parts, from a headless
    /// start-up of the window's size stepped frame by frame as the window's fixed step does; it also
    /// shows that the two frames chosen meet the logo panel and the login panel.
    /// </summary>
    private static (Rect logo, Rect frame, Rect server, Rect version, Rect button) Layout()
    {
        // In developer mode, as the window's run (--fixed-step): the login panel then shows the address field.
        using var game = new GameRun(width: Width, height: Height, beforeLaunch: h => h.run.settings.SetInt(DeveloperMode.Setting, 1));
        game.Start();
        StepTo(game, LogoFrame);
        Assert.Equal("main", Scenes.active.name);
        Assert.True(UIManager.Instance.IsOpen<PlatformLogoPanel>(), $"the platform logo panel is not open at frame {LogoFrame}");
        var myLogo = UIManager.Instance.FindView<PlatformLogoPanel>()!.FindInChild<UIWidget>("myLogo")!;
        Assert.True(myLogo.finalAlpha > 0.6f, $"the platform logo is at alpha {myLogo.finalAlpha} at frame {LogoFrame}");
        var logo = myLogo.screenRect;
        StepTo(game, LoginFrame);
        Assert.True(UIManager.Instance.IsOpen<LoginPanel>(), $"the login panel is not open at frame {LoginFrame}");
        var panel = UIManager.Instance.FindView<LoginPanel>()!;
        return (logo, panel.FindInChild<UIWidget>("frame")!.screenRect, panel.FindInChild<UIWidget>("serverGo/server")!.screenRect,
            panel.FindInChild<UIWidget>("ver")!.screenRect, panel.FindInChild<UIWidget>("loginBtn")!.screenRect);
    }

    /// <summary>Runs frames until the run has had <paramref name="frame"/> of them, giving the downloads real time between.</summary>
    private static void StepTo(GameRun game, int frame)
    {
        while (Time.frameCount < frame)
        {
            game.host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>A band across the bottom edge of a framed box, a few pixels high (the top edge lies under the logo's underline).</summary>
    private static Rect Edge(Rect box) => new(box.xMin + box.width * 0.2f, box.yMin - 1, box.width * 0.6f, 5);

    private static bool IsAccent((int r, int g, int b) p) => p.b > 150 && p.g > 120 && p.r < 140;

    private static bool IsLightText((int r, int g, int b) p) => p.r > 150 && p.g > 150 && p.b > 150;

    private static bool IsText((int r, int g, int b) p) => p.r > 90 && p.g > 90 && p.b > 100;

    private static void AssertNear((int r, int g, int b) actual, (int r, int g, int b) expected, int tolerance, string what) =>
        Assert.True(Math.Abs(actual.r - expected.r) <= tolerance && Math.Abs(actual.g - expected.g) <= tolerance && Math.Abs(actual.b - expected.b) <= tolerance,
            $"{what}: expected {expected}, found {actual}");

    public void Dispose() => _program.Dispose();
}
