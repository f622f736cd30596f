using System.Numerics;
using Sortie.Framework.Hosting;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

/// <summary>Small fixtures for UI tests: a host of a given screen, a root, widgets, a metrics-only font and an atlas.</summary>
internal static class UITestKit
{
    /// <summary>
    /// What a hundred frames of input routing, layout and drawing allocate, the least over several
    /// measured rounds after warming ones (first-use caches, jitted code).
    /// </summary>
    public static long SteadyStateAllocation(HeadlessHost host)
    {
        var ui = UISystem.Current;
        var run = host.run;
        return Sortie.Testing.Allocation.LeastPerRound(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                ui.ProcessInput(run);
                ui.BuildFrame(run);
            }
        });
    }

    /// <summary>100 units per em, every glyph 50 units wide: at size 20 a character is 10 wide, a line 20 tall.</summary>
    public static Font MakeFont()
    {
        var advances = new Dictionary<int, ushort>();
        for (int c = 32; c < 127; c++) advances[c] = 50;
        advances[0x4E2D] = 100; // 中: wide glyphs are a full em
        return new Font(100, 80, 20, 0, advances, 50) { name = "Test" };
    }

    public static SpriteAtlas MakeAtlas()
    {
        var tex = new Texture(64, 64) { name = "atlas" };
        var atlas = new SpriteAtlas(tex) { name = "Test" };
        atlas.Add(new Sprite("white", tex, new Rect(0, 0, 32, 32)));
        atlas.Add(new Sprite("frame", tex, new Rect(32, 0, 32, 32), new Vector4(8, 8, 8, 8)));
        return atlas;
    }

    public static HeadlessHost Host(int width = 576, int height = 1024, IResourceSource? resources = null) =>
        new(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, Resources = resources });

    /// <summary>A root with a panel on it; UI units are screen pixels on the default 576 × 1024 screen.</summary>
    public static UIRoot Root(string name = "UI Root")
    {
        var go = new GameObject(name);
        var root = go.AddComponent<UIRoot>();
        go.AddComponent<UIPanel>();
        return root;
    }

    public static T Add<T>(Transform parent, string name, int width, int height, Vector2 position, int depth = 0) where T : UIWidget, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(position, 0);
        var w = go.AddComponent<T>();
        w.width = width;
        w.height = height;
        w.depth = depth;
        return w;
    }

    /// <summary>The centre of a widget in screen pixels.</summary>
    public static Vector2 Center(UIWidget w) => w.screenRect.center;

    public static List<UIDrawCommand> Texts(HeadlessHost host)
    {
        var list = new List<UIDrawCommand>();
        foreach (var c in host.run.Service<UIDrawList>().commands)
            if (c.kind == UIDrawKind.Text) list.Add(c);
        return list;
    }

    public static int QuadCount(HeadlessHost host)
    {
        int n = 0;
        foreach (var c in host.run.Service<UIDrawList>().commands)
            if (c.kind == UIDrawKind.Quads) n += c.vertexCount / 4;
        return n;
    }

    /// <summary>Presses at a point, moves to another over a few frames, releases.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 4)
    {
        host.input.PressMouse(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.input.SetMousePosition(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.input.ReleaseMouse();
        host.Step();
    }
}
