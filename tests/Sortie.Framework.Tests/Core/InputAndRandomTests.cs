/*
 * Drives scripted mouse and key input through a headless host and checks what Input reports frame
 * by frame, then checks the bounds and the seeding of EngineRandom.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public class InputAndRandomTests
{
    [Fact]
    public void TheMouseActsAsTouchZeroWithTheUsualPhasesAndKeysReportTheirEdges()
    {
        using var host = new HeadlessHost();
        var script = host.input;
        var seen = new List<string>();
        // Steps first and reads afterwards, so whatever was scripted before the call shows up in
        // this frame. The frame of the release still has a touch, in phase Ended; touchCount falls
        // to 0 one frame later.
        void Look()
        {
            host.Step();
            string touch = Input.touchCount == 0 ? "none" : $"{Input.GetTouch(0).phase}@{Input.GetTouch(0).position.X},{Input.GetTouch(0).position.Y}";
            seen.Add($"{touch} down={Input.GetMouseButtonDown(0)} up={Input.GetMouseButtonUp(0)} esc={Input.GetKeyDown(KeyCode.Escape)}");
        }
        script.PressMouse(new Vector2(10, 20));
        script.PressKey(KeyCode.Escape);
        Look();
        // The button and Escape are still held here, but their down edges lasted one frame.
        Look();
        script.SetMousePosition(new Vector2(15, 20));
        script.ReleaseKey(KeyCode.Escape);
        Look();
        script.ReleaseMouse();
        Look();
        Look();
        Assert.Equal(new[]
        {
            "Began@10,20 down=True up=False esc=True",
            "Stationary@10,20 down=False up=False esc=False",
            "Moved@15,20 down=False up=False esc=False",
            "Ended@15,20 down=False up=True esc=False",
            "none down=False up=False esc=False",
        }, seen);
        // Screen positions count from the bottom left, as the host gives them.
        Assert.Equal(new Vector3(15, 20, 0), Input.mousePosition);
    }

    [Fact]
    public void RandomIntegerRangesLeaveOutTheTopAndFloatRangesKeepBothEnds()
    {
        using var host = new HeadlessHost();
        var ints = new HashSet<int>();
        // With 2000 draws from three values, a missing one is practically impossible, so the set
        // shows both the reach and the excluded top.
        for (int i = 0; i < 2000; i++) ints.Add(EngineRandom.Range(1, 4));
        Assert.Equal(new[] { 1, 2, 3 }, ints.Order());
        Assert.Equal(5, EngineRandom.Range(5, 5));
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(EngineRandom.Range(-2f, 2f), -2f, 2f);
            Assert.InRange(EngineRandom.value, 0f, 1f);
        }
        EngineRandom.InitState(7);
        // The range is wide, so two equal draws point to the seed and not to chance.
        int first = EngineRandom.Range(1, 999999999);
        EngineRandom.InitState(7);
        Assert.Equal(first, EngineRandom.Range(1, 999999999));
    }
}
