using System.Numerics;
using Sortie.Framework.UI;

namespace Sortie.Framework.Tests.UI;

/// <summary>A texture widget whose material's "_ClipRange0" cuts a hole: quads around it, none over it.</summary>
public class UITextureHoleTests
{
    // The default 576 × 1024 screen: one UI unit is one pixel, the root's centre is (288, 512).
    private static readonly Vector2 Centre = new(288, 512);

    private static (Hosting.HeadlessHost host, UITexture dim) Dimmed(Vector4? clip)
    {
        var host = UITestKit.Host();
        var root = UITestKit.Root();
        var dim = UITestKit.Add<UITexture>(root.transform, "ditu1", 576, 1024, Vector2.Zero);
        dim.mainTexture = new Texture(4, 4) { name = "dim" };
        if (clip is { } v)
        {
            dim.material = new Material("Unlit/Transparent Colored");
            dim.material.SetVector(UITexture.ClipRangeProperty, v);
        }
        return (host, dim);
    }

    /// <summary>The drawn quads as screen rectangles (the widget is not rotated).</summary>
    private static List<Rect> Quads(Hosting.HeadlessHost host)
    {
        var list = host.run.Service<UIDrawList>();
        var rects = new List<Rect>();
        var v = list.vertices;
        foreach (var c in list.commands)
        {
            if (c.kind != UIDrawKind.Quads) continue;
            for (int i = c.firstVertex; i < c.firstVertex + c.vertexCount; i += 4)
                rects.Add(Rect.MinMax(v[i].position.X, v[i].position.Y, v[i + 2].position.X, v[i + 2].position.Y));
        }
        return rects;
    }

    private static int Covering(List<Rect> quads, Vector2 p) => quads.Count(r => p.X > r.xMin && p.X < r.xMax && p.Y > r.yMin && p.Y < r.yMax);

    /// <summary>The vector a box at local centre c with half sizes hw × hh gives.</summary>
    private static Vector4 Box(Vector2 c, float hw, float hh) => new(-c.X / hw, -c.Y / hh, 1 / hw, 1 / hh);

    [Fact]
    public void TheHoleIsLeftUndrawnAndEveryOtherPointIsDrawnOnce()
    {
        var (host, dim) = Dimmed(Box(new Vector2(100, 50), 60, 20));
        using var _ = host;
        host.Step();
        var quads = Quads(host);
        Assert.Equal(4, quads.Count);
        var hole = dim.HoleRect()!.Value;
        Assert.Equal((40f, 30f, 160f, 70f), (MathF.Round(hole.xMin, 3), MathF.Round(hole.yMin, 3), MathF.Round(hole.xMax, 3), MathF.Round(hole.yMax, 3)));
        // Inside the hole nothing; around it (and in the corners beside it) exactly one quad.
        foreach (var inside in new[] { new Vector2(100, 50), new Vector2(41, 31), new Vector2(159, 69) })
            Assert.Equal(0, Covering(quads, Centre + inside));
        foreach (var outside in new[] { new Vector2(39, 50), new Vector2(161, 50), new Vector2(100, 29), new Vector2(100, 71), new Vector2(-280, 500), new Vector2(280, -500), new Vector2(170, 80) })
            Assert.Equal(1, Covering(quads, Centre + outside));
        // The pieces add up to the screen less the hole.
        Assert.Equal(576f * 1024 - 120 * 40, quads.Sum(r => r.width * r.height), 1);
        // The texture's coordinates follow the pieces: the bottom band runs from v 0 to the hole's bottom edge.
        var list = host.run.Service<UIDrawList>();
        var bottom = list.vertices[list.commands[0].firstVertex + 1];
        Assert.Equal((512f + 30) / 1024, bottom.uv.Y, 4);
    }

    [Theory]
    [InlineData("no material")]
    [InlineData("zero scale")]
    [InlineData("infinite offset")]
    [InlineData("hole off the widget")]
    public void WithoutAHoleOnTheWidgetTheTextureIsOneQuad(string kind)
    {
        Vector4? clip = kind switch
        {
            "no material" => null,
            "zero scale" => new Vector4(0, 0, 0, 1),
            "infinite offset" => new Vector4(float.PositiveInfinity, 0, 1, 1),
            _ => Box(new Vector2(1000, 0), 50, 50),
        };
        var (host, dim) = Dimmed(clip);
        using var _ = host;
        host.Step();
        Assert.Equal([Rect.MinMax(0, 0, 576, 1024)], Quads(host));
        if (kind != "hole off the widget") Assert.Null(dim.HoleRect());
    }

    [Fact]
    public void AHoleOverTheEdgeIsCutToTheWidgetAndTheStartValueCutsATinyOne()
    {
        var (host, dim) = Dimmed(Box(new Vector2(-288, 0), 50, 50));
        using var _ = host;
        host.Step();
        var quads = Quads(host);
        Assert.Equal(3, quads.Count); // nothing left of a hole that reaches past the left edge
        Assert.Equal(0, Covering(quads, Centre + new Vector2(-270, 0)));
        Assert.Equal(1, Covering(quads, Centre + new Vector2(-230, 0)));

        // (1, 1, 1, 1), the value before a box is placed: a hole of 2 × 2 units left below the centre.
        dim.material!.SetVector(UITexture.ClipRangeProperty, Vector4.One);
        host.Step();
        Assert.Equal(Rect.MinMax(-2, -2, 0, 0), dim.HoleRect());
        Assert.Equal(576f * 1024 - 4, Quads(host).Sum(r => r.width * r.height), 1);
    }

    [Fact]
    public void CopiesShareTheMaterialUntilOneIsGivenItsOwn()
    {
        var (host, dim) = Dimmed(Vector4.One);
        using var _ = host;
        var copy = Objects.Instantiate(dim.gameObject).GetComponent<UITexture>()!;
        Assert.Same(dim.material, copy.material);
        copy.material = new Material(copy.material!);
        copy.material.SetVector(UITexture.ClipRangeProperty, Box(Vector2.Zero, 10, 10));
        Assert.Equal(Vector4.One, dim.material!.GetVector(UITexture.ClipRangeProperty));
        Assert.True(copy.material.HasProperty(UITexture.ClipRangeProperty));
    }
}
