using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class DeveloperModeTests
{
    [Fact]
    public void Debug_builds_are_in_developer_mode_and_release_builds_not_unless_the_settings_say_otherwise()
    {
        using var f = new GameFixture(startTimers: false);
#if DEBUG
        Assert.True(DeveloperMode.BuildDefault);
#else
        Assert.False(DeveloperMode.BuildDefault);
#endif
        Assert.Equal(DeveloperMode.BuildDefault, DeveloperMode.IsOn);
        Settings.SetInt(DeveloperMode.Setting, 0);
        Assert.False(DeveloperMode.IsOn);
        Settings.SetInt(DeveloperMode.Setting, 1);
        Assert.True(DeveloperMode.IsOn);
        Assert.False(f.host.log.Contains(DeveloperMode.Setting, LogLevel.Warning));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_value_other_than_0_or_1_keeps_the_build_default_and_is_logged_once(int value)
    {
        using var f = new GameFixture(startTimers: false);
        Settings.SetInt(DeveloperMode.Setting, value);
        Assert.Equal(DeveloperMode.BuildDefault, DeveloperMode.IsOn);
        Assert.Equal(DeveloperMode.BuildDefault, DeveloperMode.IsOn);
        Assert.Single(f.host.log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(DeveloperMode.Setting, StringComparison.Ordinal));
    }

    private static int Texts(GameFixture f) => f.host.run.Service<UIDrawList>().commands.ToArray().Count(c => c.kind == UIDrawKind.Text);

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_console_the_overlay_and_the_developer_scripts_run_in_developer_mode_only(int mode)
    {
        using var f = new GameFixture(startTimers: false);
        bool on = mode == 1;
        Settings.SetInt(DeveloperMode.Setting, mode);

        var console = new GameObject("console").AddComponent<Logger>();
        console.ShowDebugPanel(true);
        console.Log("started");
        f.Step();
        Assert.Equal(on, console.showPanel);
        Assert.Equal(on ? 1 : 0, console.m_listMsg.Count);
        Assert.True(f.host.log.Contains("started")); // the game log gets the message either way
        // A console a scene file shows stays hidden too.
        console.showPanel = true;
        f.Step();
        Assert.Equal(on, Texts(f) > 0);
        Objects.Destroy(console.gameObject);
        f.Step();

        var fps = new GameObject("fps").AddComponent<FPS>();
        f.host.RunSeconds(1f, 1f / 30f);
        Assert.Equal(on, fps.fpsNum > 0);
        Assert.Equal(on, Texts(f) > 0);

        new GameObject("test2").AddComponent<Test2>();
        Assert.Equal(on, f.host.log.Contains("time = "));
        new GameObject("test").AddComponent<Test>();
        Assert.Equal(on, f.host.log.Contains("special drops hit"));
    }
}
