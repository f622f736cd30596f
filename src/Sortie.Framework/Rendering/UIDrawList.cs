using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// What the UI draws this frame, in order, over the 3D scene: quads from textures, text runs, blurs
/// of what was drawn before them and clip rectangles, in screen pixels from the bottom left. The UI
/// toolkit fills it once a frame; the drawing backend reads it. It is reused from frame to frame
/// without allocating.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[256];
    private UIVertex[] _vertices = new UIVertex[4096];

    public int commandCount { get; private set; }
    public int vertexCount { get; private set; }

    public ReadOnlySpan<UIDrawCommand> commands => _commands.AsSpan(0, commandCount);
    public ReadOnlySpan<UIVertex> vertices => _vertices.AsSpan(0, vertexCount);

    /// <summary>Changes each time the list is cleared, i.e. once per UI frame.</summary>
    public int frame { get; private set; }

    /// <summary>How many <see cref="UIDrawKind.CameraStart"/> marks the list holds.</summary>
    public int cameraMarks { get; private set; }

    public void Clear()
    {
        cameraMarks = 0;
        commandCount = 0;
        vertexCount = 0;
        frame++;
    }

    /// <summary>Drops everything added after the given counts (a layer that draws over the list redraws itself).</summary>
    internal void Truncate(int commands, int vertices)
    {
        if (commands < commandCount)
        {
            for (int i = System.Math.Max(0, commands); i < commandCount; i++)
                if (_commands[i].kind == UIDrawKind.CameraStart) cameraMarks--;
            commandCount = System.Math.Max(0, commands);
        }
        if (vertices < vertexCount) vertexCount = System.Math.Max(0, vertices);
    }

    /// <summary>Adds one quad; merges into the previous command when texture and blend match.</summary>
    public void AddQuad(Texture? texture, BlendMode blend, UIVertex bottomLeft, UIVertex topLeft, UIVertex topRight, UIVertex bottomRight)
    {
        EnsureVertices(4);
        int first = vertexCount;
        _vertices[first] = bottomLeft;
        _vertices[first + 1] = topLeft;
        _vertices[first + 2] = topRight;
        _vertices[first + 3] = bottomRight;
        vertexCount += 4;
        if (commandCount > 0)
        {
            ref var last = ref _commands[commandCount - 1];
            if (last.kind == UIDrawKind.Quads && last.texture == texture && last.blend == blend && last.firstVertex + last.vertexCount == first)
            {
                last.vertexCount += 4;
                return;
            }
        }
        ref var cmd = ref NextCommand();
        cmd.kind = UIDrawKind.Quads;
        cmd.texture = texture;
        cmd.blend = blend;
        cmd.firstVertex = first;
        cmd.vertexCount = 4;
    }

    /// <summary>Adds an axis-aligned quad covering <paramref name="rect"/> with the uv rectangle given.</summary>
    public void AddRect(Texture? texture, Rect rect, Rect uv, Color color, BlendMode blend = BlendMode.Alpha)
    {
        AddQuad(texture, blend,
            new UIVertex(new Vector2(rect.xMin, rect.yMin), new Vector2(uv.xMin, uv.yMin), color),
            new UIVertex(new Vector2(rect.xMin, rect.yMax), new Vector2(uv.xMin, uv.yMax), color),
            new UIVertex(new Vector2(rect.xMax, rect.yMax), new Vector2(uv.xMax, uv.yMax), color),
            new UIVertex(new Vector2(rect.xMax, rect.yMin), new Vector2(uv.xMax, uv.yMin), color));
    }

    public void AddText(Font font, string text, Vector2 baselineOrigin, float size, Color color, bool underline = false)
    {
        ref var cmd = ref NextCommand();
        cmd.kind = UIDrawKind.Text;
        cmd.font = font;
        cmd.text = text;
        cmd.origin = baselineOrigin;
        cmd.fontSize = size;
        cmd.color = color;
        cmd.underline = underline;
    }

    /// <summary>
    /// Adds a blur of what lies beneath <paramref name="rect"/>; nothing when the radius, the area or the
    /// colour's alpha is zero, so a blur at rest costs nothing.
    /// </summary>
    public void AddBlur(Rect rect, float radius, Color color, Color tint)
    {
        if (!(radius > 0) || !(rect.width > 0) || !(rect.height > 0) || !(color.a > 0)) return;
        ref var cmd = ref NextCommand();
        cmd.kind = UIDrawKind.Blur;
        cmd.rect = rect;
        cmd.radius = radius;
        cmd.color = color;
        cmd.tint = tint;
    }

    /// <summary>
    /// Marks where the widgets of a camera drawn at <paramref name="depth"/> begin. What follows, up to
    /// the next mark, is drawn in that camera's place among the 3D cameras; what comes before the first
    /// mark is drawn over every camera.
    /// </summary>
    public void MarkCamera(float depth)
    {
        ref var cmd = ref NextCommand();
        cmd.kind = UIDrawKind.CameraStart;
        cmd.radius = depth;
        cameraMarks++;
    }

    public void PushClip(Rect clip)
    {
        ref var cmd = ref NextCommand();
        cmd.kind = UIDrawKind.PushClip;
        cmd.clip = clip;
    }

    public void PopClip()
    {
        ref var cmd = ref NextCommand();
        cmd.kind = UIDrawKind.PopClip;
    }

    private ref UIDrawCommand NextCommand()
    {
        if (commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var cmd = ref _commands[commandCount++];
        cmd = default;
        return ref cmd;
    }

    private void EnsureVertices(int extra)
    {
        if (vertexCount + extra > _vertices.Length) Array.Resize(ref _vertices, System.Math.Max(_vertices.Length * 2, vertexCount + extra));
    }
}
