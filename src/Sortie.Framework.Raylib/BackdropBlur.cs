using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Blurs what has been drawn so far into the current target, for the UI's blur commands. The picture
/// is copied 1:1 out of the target, halved (each halving averages 4 × 4 texels, so nothing shimmers)
/// until the blur's spread is at most two texels, blurred there by a Gaussian over 13 texels (read in
/// seven bilinear taps) across and then down, and handed back as a texture whose coordinates run
/// 0..1 over the picture, v up. The render textures of a level are made the first time a blur needs
/// it and again only when the picture's size changes; a blur allocates nothing.
/// </summary>
internal sealed class BackdropBlur : IDisposable
{
    private const int MaxLevels = 6; // down to 1/32: spreads far beyond any sensible radius
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
    private const int RlQuads = 7;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Four bilinear taps on the corners around the target texel: the mean of a 4 × 4 block.
    private const string DownFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb
                     + texture(texture0, fragTexCoord + vec2( texel.x, -texel.y)).rgb
                     + texture(texture0, fragTexCoord + vec2(-texel.x,  texel.y)).rgb
                     + texture(texture0, fragTexCoord + vec2( texel.x,  texel.y)).rgb;
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    // A Gaussian over the texels -6..6 in one direction, read in seven bilinear taps: the centre and,
    // on each side, three taps between texel pairs (1, 2), (3, 4), (5, 6) placed by their weights.
    private const string GaussFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec4 weights;
        uniform vec3 offsets;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * weights.x;
            sum += (texture(texture0, fragTexCoord + texel * offsets.x).rgb + texture(texture0, fragTexCoord - texel * offsets.x).rgb) * weights.y;
            sum += (texture(texture0, fragTexCoord + texel * offsets.y).rgb + texture(texture0, fragTexCoord - texel * offsets.y).rgb) * weights.z;
            sum += (texture(texture0, fragTexCoord + texel * offsets.z).rgb + texture(texture0, fragTexCoord - texel * offsets.z).rgb) * weights.w;
            finalColor = vec4(sum, 1.0);
        }
        """;

    // The blurred picture times the vertex colour, the tint over it by its alpha, faded by the colour's alpha.
    private const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * fragColor.rgb;
            finalColor = vec4(mix(c, tint.rgb, tint.a), fragColor.a);
        }
        """;

    private readonly LogService _log;
    private readonly Shader _down, _gauss, _composite;
    private readonly int _downTexel, _gaussTexel, _gaussWeights, _gaussOffsets, _compositeTint;
    private readonly RenderTexture2D[] _levels = new RenderTexture2D[MaxLevels];
    private readonly RenderTexture2D[] _spare = new RenderTexture2D[MaxLevels];
    private int _width, _height;
    private bool _failed;

    // The binding of raylib 7.0.2 declares rlBlitFramebuffer without its arguments; the library takes
    // nine and hands them to glBlitFramebuffer as they are, so the "width" and "height" it names are
    // really the far corner of each rectangle.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public BackdropBlur(LogService log)
    {
        _log = log;
        _down = RaylibApi.LoadShaderFromMemory(Vertex, DownFragment);
        _gauss = RaylibApi.LoadShaderFromMemory(Vertex, GaussFragment);
        _composite = RaylibApi.LoadShaderFromMemory(Vertex, CompositeFragment);
        _downTexel = RaylibApi.GetShaderLocation(_down, "texel");
        _gaussTexel = RaylibApi.GetShaderLocation(_gauss, "texel");
        _gaussWeights = RaylibApi.GetShaderLocation(_gauss, "weights");
        _gaussOffsets = RaylibApi.GetShaderLocation(_gauss, "offsets");
        _compositeTint = RaylibApi.GetShaderLocation(_composite, "tint");
        // raylib stands its default fragment shader in for one that fails: then the uniforms are missing.
        isValid = _down.Id != 0 && _gauss.Id != 0 && _composite.Id != 0
            && _downTexel >= 0 && _gaussTexel >= 0 && _gaussWeights >= 0 && _gaussOffsets >= 0 && _compositeTint >= 0;
        if (!isValid) log.Error("the blur shaders did not compile; blurs are drawn as their tint only");
    }

    /// <summary>The shaders compiled and the render textures could be made.</summary>
    public bool isValid { get; private set; }

    /// <summary>
    /// Blurs the picture area (x, y, w, h in pixels of the current target, from its bottom left) by
    /// <paramref name="radius"/> pixels. Leaves the current target bound again, but its viewport,
    /// projection, scissor and blending are the caller's to restore. Returns the blurred texture's id,
    /// or 0 when there is nothing to blur with.
    /// </summary>
    public uint Blur(int x, int y, int w, int h, float radius)
    {
        if (!isValid || _failed || w <= 0 || h <= 0) return 0;
        Rlgl.DrawRenderBatchActive();
        // Asked before any render texture is made: making one leaves the default framebuffer bound.
        uint target = Rlgl.GetActiveFramebuffer();
        Resize(w, h);
        // A radius reaches three standard deviations; halve until the deviation is at most two texels.
        float sigma = radius / 3f;
        int level = 0;
        while (level + 1 < MaxLevels && sigma / (1 << level) > 2f) level++;
        bool ready = true;
        for (int i = 0; i <= level && ready; i++) ready = Ensure(_levels, i);
        if (ready) ready = Ensure(_spare, level);
        if (!ready)
        {
            Rlgl.EnableFramebuffer(target);
            return 0;
        }

        Rlgl.DisableScissorTest(); // a blit obeys the scissor box
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();

        Rlgl.BindFramebuffer(ReadFramebuffer, target);
        Rlgl.BindFramebuffer(DrawFramebuffer, _levels[0].Id);
        BlitFramebuffer(x, y, x + w, y + h, 0, 0, w, h, ColorBufferBit);
        for (int i = 1; i <= level; i++)
        {
            ref readonly var src = ref _levels[i - 1];
            RaylibApi.SetShaderValue(_down, _downTexel, new Vector2(1f / src.Texture.Width, 1f / src.Texture.Height), ShaderUniformDataType.Vec2);
            Pass(_down, src.Texture.Id, _levels[i]);
        }
        ref readonly var at = ref _levels[level];
        // The halvings (a 4 × 4 box each, 1.25 texels² of its source) and the bilinear enlargement at
        // the end (1/6 texel² of this level) blur too: the Gaussian adds only what they leave, so
        // the spread grows smoothly with the radius when it moves from one level to the next.
        float scale = 1 << level;
        float extra = level == 0 ? 0f : 1.25f * (scale * scale - 1f) / 3f + scale * scale / 6f;
        var (weights, offsets) = Kernel(MathF.Sqrt(MathF.Max(sigma * sigma - extra, 0.01f)) / scale);
        RaylibApi.SetShaderValue(_gauss, _gaussWeights, weights, ShaderUniformDataType.Vec4);
        RaylibApi.SetShaderValue(_gauss, _gaussOffsets, offsets, ShaderUniformDataType.Vec3);
        RaylibApi.SetShaderValue(_gauss, _gaussTexel, new Vector2(1f / at.Texture.Width, 0f), ShaderUniformDataType.Vec2);
        Pass(_gauss, at.Texture.Id, _spare[level]);
        RaylibApi.SetShaderValue(_gauss, _gaussTexel, new Vector2(0f, 1f / at.Texture.Height), ShaderUniformDataType.Vec2);
        Pass(_gauss, _spare[level].Texture.Id, at);

        Rlgl.EnableColorBlend();
        Rlgl.EnableFramebuffer(target);
        return at.Texture.Id;
    }

    /// <summary>
    /// The weights (centre, then the three side taps, summing to 1 over both sides) and the offsets in
    /// texels of the side taps, for a Gaussian of standard deviation <paramref name="sigma"/> texels
    /// over the texels -6..6.
    /// </summary>
    internal static (Vector4 weights, Vector3 offsets) Kernel(float sigma)
    {
        float s2 = 2f * MathF.Max(sigma, 0.05f) * MathF.Max(sigma, 0.05f);
        Span<float> w = stackalloc float[7];
        float total = 0;
        for (int k = 0; k <= 6; k++)
        {
            w[k] = MathF.Exp(-k * k / s2);
            total += k == 0 ? w[k] : 2 * w[k];
        }
        for (int k = 0; k <= 6; k++) w[k] /= total;
        float p1 = w[1] + w[2], p2 = w[3] + w[4], p3 = w[5] + w[6];
        // A pair whose weights have vanished keeps a harmless place between its texels.
        float o1 = p1 > 0 ? (w[1] + 2 * w[2]) / p1 : 1.5f;
        float o2 = p2 > 0 ? (3 * w[3] + 4 * w[4]) / p2 : 3.5f;
        float o3 = p3 > 0 ? (5 * w[5] + 6 * w[6]) / p3 : 5.5f;
        return (new Vector4(w[0], p1, p2, p3), new Vector3(o1, o2, o3));
    }

    /// <summary>
    /// Draws the blurred texture over a rectangle of the picture (pixels from its bottom left) with
    /// the current viewport, projection and scissor: the texture times the colour, the tint over it.
    /// </summary>
    public void Composite(uint texture, Rect rect, float pictureW, float pictureH, Color color, Color tint)
    {
        Rlgl.DrawRenderBatchActive();
        RaylibApi.BeginShaderMode(_composite);
        RaylibApi.SetShaderValue(_composite, _compositeTint, new Vector4(tint.r, tint.g, tint.b, tint.a), ShaderUniformDataType.Vec4);
        float u0 = rect.xMin / pictureW, u1 = rect.xMax / pictureW;
        float v0 = rect.yMin / pictureH, v1 = rect.yMax / pictureH;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(Color.ToByte(color.r), Color.ToByte(color.g), Color.ToByte(color.b), Color.ToByte(color.a));
        // The texture was drawn with v up, as the picture: no flip.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(rect.xMin, rect.yMin);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(rect.xMin, rect.yMax);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(rect.xMax, rect.yMax);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(rect.xMax, rect.yMin);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RaylibApi.EndShaderMode();
    }

    /// <summary>Draws the whole of a source texture through a shader into the whole of a render texture.</summary>
    private static void Pass(Shader shader, uint source, in RenderTexture2D into)
    {
        int w = into.Texture.Width, h = into.Texture.Height;
        Rlgl.EnableFramebuffer(into.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(GlMatrices.Pixels(w, h));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        RaylibApi.BeginShaderMode(shader);
        Rlgl.SetTexture(source);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RaylibApi.EndShaderMode();
    }

    /// <summary>Forgets the render textures when the picture's size changed.</summary>
    private void Resize(int w, int h)
    {
        if (w == _width && h == _height) return;
        Release();
        _width = w;
        _height = h;
    }

    /// <summary>Makes the render texture of a level (and its spare) when it is not there yet.</summary>
    private bool Ensure(RenderTexture2D[] set, int level)
    {
        if (set[level].Id != 0) return true;
        int w = System.Math.Max(1, (_width + (1 << level) - 1) >> level), h = System.Math.Max(1, (_height + (1 << level) - 1) >> level);
        set[level] = Make(w, h);
        if (set[level].Id != 0) return true;
        _failed = true;
        isValid = false;
        _log.Error($"the blur's render texture ({w} x {h}) could not be made; blurs are drawn as their tint only");
        return false;
    }

    private static RenderTexture2D Make(int w, int h)
    {
        var rt = RaylibApi.LoadRenderTexture(w, h);
        if (rt.Id == 0) return rt;
        RaylibApi.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RaylibApi.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private void Release()
    {
        for (int i = 0; i < MaxLevels; i++)
        {
            if (_levels[i].Id != 0) RaylibApi.UnloadRenderTexture(_levels[i]);
            if (_spare[i].Id != 0) RaylibApi.UnloadRenderTexture(_spare[i]);
            _levels[i] = default;
            _spare[i] = default;
        }
    }

    public void Dispose()
    {
        Release();
        RaylibApi.UnloadShader(_down);
        RaylibApi.UnloadShader(_gauss);
        RaylibApi.UnloadShader(_composite);
    }
}
