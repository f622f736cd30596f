/*
 * Runs the foundation helpers against a live headless game: camera and touch queries, log levels,
 * the in-game console, the frame counter and the special drop simulation. Each test builds its own
 * GameFixture with the timers off, and game time moves only when the test calls Step or
 * RunSeconds, so input or a component set up in between is seen on the next step. The API registry
 * belongs to the running fixture, so one must be disposed before the next is built.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class ApiTests
{
    /// <summary>
    /// 1080x1920 is exactly 9:16 (0.5625), so 60 comes back unchanged. 1080x2340 has aspect 0.4615:
    /// tan(30°) * 0.5625 / 0.4615 is about 0.704, which widens the vertical angle to about 70.3°.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 2340, true)]
    public void The_field_of_view_keeps_the_horizontal_view_on_narrow_screens(int width, int height, bool wider)
    {
        using var f = new GameFixture(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height }, startTimers: false);
        var cam = new GameObject("cam").AddComponent<Camera>();
        float fov = API.AdjustFieldOfView(60f, cam);
        if (!wider)
        {
            Assert.Equal(60f, fov);
            return;
        }
        Assert.True(fov > 60f);
        // The horizontal angle at the camera's aspect equals the one 60° gives at 9:16.
        float horizontal = 2f * MathF.Atan(MathF.Tan(fov * Mathf.Deg2Rad / 2f) * cam.aspect) * Mathf.Rad2Deg;
        Assert.Equal(API.getHorizontalAngle(60f), horizontal, 2);
    }

    [Fact]
    public void Touch_queries()
    {
        using var f = new GameFixture(startTimers: false);
        f.Step();
        Assert.False(API.IsClicking());
        Assert.Equal(Vector3.Zero, API.GetClickPos());
        // A touch set on the input counts only after the next Step, so each SetTouch is followed
        // by one.
        f.host.input.SetTouch(1, new Vector2(10, 20));
        f.Step();
        f.host.input.SetTouch(2, new Vector2(30, 40));
        f.Step();
        Assert.True(API.IsClicking());
        Assert.True(API.IsSecondHandClick());
        // With two fingers down, the begin position follows the newest touch, while GetClickPos
        // stays with the first one.
        Assert.Equal(new Vector3(30, 40, 0), API.GetClickBeginPos());
        Assert.Equal(new Vector3(10, 20, 0), API.GetClickPos());
        // A frame without a new touch ends the begin state, even though both fingers are still
        // down.
        f.Step();
        Assert.False(API.IsBeginClick());
    }

    [Fact]
    public void Points_are_projected_onto_the_plane_under_the_same_screen_point()
    {
        using var f = new GameFixture(startTimers: false);
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 0, -10);
        var plane = new GameObject("plane") { layer = LayerManager.PlaneLayer };
        plane.transform.rotation = Rotations.Euler(-90, 0, 0); // facing the camera
        plane.AddComponent<PlaneCollider>();
        var high = new GameObject("high");
        high.transform.position = new Vector3(1, 1, -5);
        f.Step();
        var onPlane = API.GetFaceToCameraPos(high.transform);
        Assert.Equal(0f, onPlane.Z, 3);
        // The point is 5 units from the camera and the plane is 10, so x = 1 scales by 10 / 5 to
        // 2.
        Assert.Equal(2f, onPlane.X, 2); // same screen point, twice as far from the camera
        Assert.Equal(API.GetHitByPos(high.transform.position)[0].point, onPlane);
        // Bullets and lasers project every frame: once warm, a projection allocates nothing.
        var hiTransform = high.transform;
        long allocated = Sortie.Testing.Allocation.LeastPerRound(() =>
        {
            for (int i = 0; i < 100; i++) API.GetFaceToCameraPos(hiTransform);
        });
        Assert.Equal(0, allocated);
        // Off PlaneLayer the plane is no longer hit. The Transform overload then falls back to the
        // object's own position, but the Vector3 overload returns zero, so callers must handle the
        // two differently.
        plane.layer = 0;
        Assert.Equal(high.transform.position, API.GetFaceToCameraPos(high.transform));
        Assert.Equal(Vector3.Zero, API.GetFaceToCameraPos(new Vector3(1, 1, -5)));
    }

    [Fact]
    public void The_registry_belongs_to_its_run()
    {
        // The inner block disposes the first run before the second starts. Values written to the
        // static registry in the first must not show up in the second.
        using (var f = new GameFixture(startTimers: false))
        {
            API.activeHeight = 900;
            API.lastClickPos = Vector3.One;
        }
        using var g = new GameFixture(startTimers: false);
        Assert.Equal(0f, API.activeHeight);
        Assert.Equal(Vector3.Zero, API.lastClickPos);
        Assert.Null(API.main);
    }

    /// <summary>
    /// In "1,3,x,3" the x is skipped with a warning and the second 3 is dropped, which leaves 1 and
    /// 3 in order. An empty format adds no level.
    /// </summary>
    [Theory]
    [InlineData("1,3,x,3", new[] { 1, 3 })]
    [InlineData("", new int[0])]
    public void Log_levels_are_added_once_and_bad_parts_skipped(string format, int[] levels)
    {
        using var f = new GameFixture(startTimers: false);
        Log.addLevel(format);
        Assert.Equal(levels, Log.levelList);
        if (format.Contains('x')) Assert.True(f.host.log.Contains("\"x\" is not a level", LogLevel.Warning));
    }

    [Fact]
    public void The_console_keeps_at_most_31_messages_of_the_shown_kinds()
    {
        using var f = new GameFixture(startTimers: false);
        Settings.SetInt(DeveloperMode.Setting, 1);
        var console = new GameObject("console").AddComponent<Logger>();
        console.ShowDebugPanel(true);
        for (int i = 0; i < 40; i++) console.Log("m" + i);
        Assert.Equal(31, console.m_listMsg.Count);
        // 40 messages less the 31 kept drop m0 to m8, so the oldest one left is m9.
        Assert.Equal("m9", console.m_listMsg[0].strMsg);
        console.showWarning = false;
        console.Warning("hidden");
        Assert.DoesNotContain(console.m_listMsg, m => m.strMsg == "hidden");
        // A kind that is switched off is dropped entirely: it reaches neither the console list nor
        // the host log.
        Assert.False(f.host.log.Contains("hidden", LogLevel.Warning));
    }

    /// <summary>
    /// The newest message survives any limit, so trimming must stop at one entry rather than empty
    /// the list or loop on a negative limit.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-5)]
    public void A_console_limit_of_zero_or_below_keeps_only_the_newest_message(int limit)
    {
        using var f = new GameFixture(startTimers: false);
        Settings.SetInt(DeveloperMode.Setting, 1);
        var console = new GameObject("console").AddComponent<Logger>();
        console.LogMaxNum = limit;
        console.ShowDebugPanel(true);
        console.Log("first");
        console.Log("second");
        Assert.Equal(["second"], console.m_listMsg.Select(m => m.strMsg));
    }
}

public class FpsTests
{
    [Fact]
    public void The_overlay_counts_frames_per_second_over_half_second_windows()
    {
        using var f = new GameFixture(startTimers: false);
        Settings.SetInt(DeveloperMode.Setting, 1);
        var fps = new GameObject("fps").AddComponent<FPS>();
        // At 30 steps a second a half-second window holds about 15 frames, giving 30. One frame
        // more or less moves the result by 2, hence the range of 28 to 32.
        f.host.RunSeconds(2f, 1f / 30f);
        Assert.InRange(fps.fpsNum, 28f, 32f);
    }
}

public class DeveloperScriptTests
{
    [Fact]
    public void The_special_drop_simulation_stops_at_the_second_hit_and_skips_the_wave_after_a_hit()
    {
        using var f = new GameFixture(startTimers: false);
        for (int seed = 1; seed < 30; seed++)
        {
            // Seeding before each run makes a failing seed repeatable.
            EngineRandom.InitState(seed);
            int hits = Test.SimulateSpecialDrop(1);
            Assert.InRange(hits, 0, 2);
        }
        var waves = f.host.log.Entries.Select(e => e.ToString()).Where(t => t.Contains("wave ")).ToList();
        // The lines come from all 29 runs together. The space before the number and the colon
        // after it make the match exact, so "wave 5:" matches neither wave 15 nor wave 50.
        Assert.DoesNotContain(waves, w => w.Contains("wave 5:") || w.Contains("wave 10:") || w.Contains("wave 20:"));
    }
}
