/*
 * Turns a frame's UI commands into rlgl quads, with state changes going through the GlTrace.
 * NoteMissingGlyphs scans the whole list before drawing; Draw then takes one run of commands at a
 * time, setting the content area that the private helpers read. Positions stay relative to that
 * area, and its offset enters only through the viewport, the scissor and the blur. rlgl batches
 * quads, so the batch is flushed before the clip changes or a blur reads the picture. While the
 * trace is recording, each quad drawn here is also noted with the same corners.
 */
using System.Numerics;
using Raylib_cs;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Draws the UI draw list over the scene in screen pixels from the bottom left: textured quads
/// (consecutive ones of a texture and blend go in one draw call), text runs glyph by glyph from the
/// font's atlas, underlines, clip rectangles as scissor boxes (nested ones intersect), and blurs of
/// what has been drawn so far (<see cref="BackdropBlur"/>) inside their rectangle and clip.
/// </summary>
internal sealed class UIDrawer
{
    /// <summary>
    /// The mode number rlgl's Begin takes for quads, four vertices each.
    /// </summary>
    private const int RlQuads = 7;

    private readonly GpuTextures _textures;
    private readonly FontAtlases _fonts;
    private readonly BackdropBlur _blur;
    private readonly GlTrace _gl;
    /// <summary>
    /// Clip stack in content pixels. Entry 0 is the whole content area and each pushed entry is
    /// already cut by the one below, so the top alone decides the scissor.
    /// </summary>
    private readonly Rect[] _clips = new Rect[32];
    private int _clipDepth;
    /// <summary>
    /// Set at the start of Draw; the helpers that read them are meaningful only during that call.
    /// </summary>
    private int _contentX, _contentY, _contentW, _contentH;

    public UIDrawer(GpuTextures textures, FontAtlases fonts, BackdropBlur blur, GlTrace gl)
    {
        _gl = gl;
        _textures = textures;
        _fonts = fonts;
        _blur = blur;
    }

    /// <summary>
    /// Before drawing: notes the characters of this frame's text that the atlases lack, so they are
    /// added before the text is drawn rather than a frame later.
    /// </summary>
    public void NoteMissingGlyphs(UIDrawList list)
    {
        foreach (ref readonly var cmd in list.commands)
        {
            if (cmd.kind != UIDrawKind.Text || cmd.font is null || string.IsNullOrEmpty(cmd.text)) continue;
            var atlas = _fonts.Get(cmd.font);
            if (atlas is null) continue;
            var text = cmd.text;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                // Characters beyond U+FFFF take two chars: D83D DE00 becomes 0x1F600 and the
                // second half is skipped. DrawText decodes the same way, so that both look up the
                // same keys.
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                // Space and control characters get no quad, so no glyph is asked for.
                if (cp > 0x20 && !atlas.glyphs.ContainsKey(cp)) atlas.Want(cp);
            }
        }
    }

    /// <summary>Draws <paramref name="count"/> commands of the list from <paramref name="first"/> (one UI camera's run).</summary>
    public void Draw(UIDrawList list, int first, int count, int contentX, int contentY, int contentW, int contentH)
    {
        _contentX = contentX;
        _contentY = contentY;
        _contentW = contentW;
        _contentH = contentH;
        // Quads queued earlier belong to the previous viewport and projection and must be drawn
        // before those change.
        _gl.Flush();
        SetUpPixels();
        // Each run starts with a fresh stack, so a clip left open by an earlier run has no effect
        // here.
        _clipDepth = 0;
        _clips[0] = new Rect(0, 0, contentW, contentH);
        ApplyClip();
        // Mirrors the blend mode set on the GL side, so that SetBlend can skip changes that change
        // nothing; the two must start out equal.
        var blend = BlendMode.Alpha;
        _gl.Blend(Raylib_cs.BlendMode.Alpha);
        var vertices = list.vertices;
        foreach (ref readonly var cmd in list.commands.Slice(first, count))
        {
            switch (cmd.kind)
            {
                case UIDrawKind.Quads:
                    SetBlend(ref blend, cmd.blend);
                    DrawQuads(vertices.Slice(cmd.firstVertex, cmd.vertexCount), _textures.Id(cmd.texture));
                    break;
                case UIDrawKind.Text:
                    SetBlend(ref blend, BlendMode.Alpha);
                    if (cmd.font is not null && !string.IsNullOrEmpty(cmd.text)) DrawText(cmd);
                    break;
                case UIDrawKind.PushClip:
                    // Quads queued so far were meant for the old clip, so they are drawn before
                    // the scissor moves.
                    _gl.Flush();
                    var top = _clips[_clipDepth];
                    if (_clipDepth + 1 < _clips.Length) _clipDepth++;
                    // A clip can only shrink: x from 50 to 200 pushed inside 0 to 100 leaves 50 to
                    // 100.
                    _clips[_clipDepth] = top.Intersect(cmd.clip);
                    ApplyClip();
                    break;
                case UIDrawKind.PopClip:
                    _gl.Flush();
                    // The base entry stays, so a pop without a push falls back to the whole
                    // content area.
                    if (_clipDepth > 0) _clipDepth--;
                    ApplyClip();
                    break;
                case UIDrawKind.Blur:
                    SetBlend(ref blend, BlendMode.Alpha);
                    DrawBlur(cmd);
                    break;
            }
        }
        // The last quads must go out under this run's blend and scissor before both are reset for
        // whatever draws next.
        _gl.Flush();
        _gl.Blend(Raylib_cs.BlendMode.Alpha);
        _gl.NoScissor();
        _gl.Culling(true);
    }

    /// <summary>Pixels of the picture from its bottom left, no depth, both faces.</summary>
    private void SetUpPixels()
    {
        // The viewport carries the content offset and the projection only the size, so vertex (0,
        // 0) lands on the content's bottom left corner. Culling is off because the quads built
        // here run bottom left, top left, top right, bottom right, which is clockwise with y up
        // and a back face by GL's default.
        _gl.Viewport(_contentX, _contentY, _contentW, _contentH);
        _gl.Projection(GlMatrices.Pixels(_contentW, _contentH));
        _gl.ModelView(Matrix4x4.Identity);
        _gl.DepthTest(false);
        _gl.Culling(false);
    }

    private void DrawBlur(in UIDrawCommand cmd)
    {
        // The clipped area only decides whether the blur is worth running. The drawing below uses
        // the full rectangle and leaves the trimming to the scissor.
        var area = cmd.rect.Intersect(_clips[_clipDepth]);
        if (area.width <= 0 || area.height <= 0) return;
        // The blur reads the picture drawn so far, so queued quads have to be in it first.
        _gl.Flush();
        _gl.Unrecorded();
        uint blurred = _blur.Blur(_contentX, _contentY, _contentW, _contentH, cmd.radius);
        // The blur pass does its own drawing, so viewport, matrices and scissor are set again
        // before its result, or the plain tint, is put on the screen.
        SetUpPixels();
        ApplyClip();
        if (blurred != 0)
        {
            _blur.Composite(blurred, cmd.rect, _contentW, _contentH, cmd.color, cmd.tint);
            return;
        }
        // Without the blur, the tint alone still sets the area apart.
        var t = cmd.tint;
        // The command's colour fades the tint: tint alpha 0.5 with colour alpha 0.5 gives 0.25.
        t.a *= cmd.color.a;
        if (t.a <= 0) return;
        Rlgl.SetTexture(GpuTextures.WhiteId);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(Color.ToByte(t.r), Color.ToByte(t.g), Color.ToByte(t.b), Color.ToByte(t.a));
        var r = cmd.rect;
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(r.xMin, r.yMin);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(r.xMin, r.yMax);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(r.xMax, r.yMax);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(r.xMax, r.yMin);
        Rlgl.End();
        if (_gl.recording is not null)
        {
            uint c = RecordedVertex.Pack(Color.ToByte(t.r), Color.ToByte(t.g), Color.ToByte(t.b), Color.ToByte(t.a));
            _gl.NoteQuad(GpuTextures.WhiteId, new(r.xMin, r.yMin, 0), default, c, new(r.xMin, r.yMax, 0), default, c, new(r.xMax, r.yMax, 0), default, c, new(r.xMax, r.yMin, 0), default, c, flat: true);
        }
        Rlgl.SetTexture(0);
    }

    private void SetBlend(ref BlendMode current, BlendMode wanted)
    {
        // Opaque is folded into Alpha before the comparison, so switching between those two costs
        // no state change.
        if (wanted == BlendMode.Opaque) wanted = BlendMode.Alpha;
        if (wanted == current) return;
        current = wanted;
        _gl.Blend(wanted == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>
    /// Rounds outwards so that partly covered pixels stay visible: 10.4 to 20.2 becomes 10 to 21,
    /// 11 pixels wide. Sizes are held at 0 or more because GL rejects a negative scissor size.
    /// Callers flush first.
    /// </summary>
    private void ApplyClip()
    {
        var c = _clips[_clipDepth];
        int x0 = (int)MathF.Floor(c.xMin), y0 = (int)MathF.Floor(c.yMin);
        int x1 = (int)MathF.Ceiling(c.xMax), y1 = (int)MathF.Ceiling(c.yMax);
        _gl.Scissor(_contentX + x0, _contentY + y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }

    private void DrawQuads(ReadOnlySpan<UIVertex> v, uint texture)
    {
        Rlgl.SetTexture(texture);
        // Four vertices make a quad and an incomplete rest is ignored: 10 vertices draw two quads.
        for (int i = 0; i + 3 < v.Length; i += 4)
        {
            // Draws the batch early if four more vertices would not fit. It has to come before
            // Begin, so that a quad is not split between batches.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(RlQuads);
            for (int k = 0; k < 4; k++)
            {
                ref readonly var p = ref v[i + k];
                Rlgl.Color4ub(Color.ToByte(p.color.r), Color.ToByte(p.color.g), Color.ToByte(p.color.b), Color.ToByte(p.color.a));
                // UI uvs run up from the texture's bottom; raylib's texture rows run down.
                Rlgl.TexCoord2f(p.uv.X, 1f - p.uv.Y);
                Rlgl.Vertex2f(p.position.X, p.position.Y);
            }
            Rlgl.End();
            if (_gl.recording is not null) NoteQuad(texture, v.Slice(i, 4));
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Repeats the conversions of DrawQuads, flipped v and byte colours included; a change in one
    /// has to be made in the other for the recording to match the screen.
    /// </summary>
    private void NoteQuad(uint texture, ReadOnlySpan<UIVertex> q)
    {
        static uint C(Color c) => RecordedVertex.Pack(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
        static Vector3 P(Vector2 p) => new(p.X, p.Y, 0);
        static Vector2 T(Vector2 uv) => new(uv.X, 1f - uv.Y);
        _gl.NoteQuad(texture, P(q[0].position), T(q[0].uv), C(q[0].color), P(q[1].position), T(q[1].uv), C(q[1].color),
            P(q[2].position), T(q[2].uv), C(q[2].color), P(q[3].position), T(q[3].uv), C(q[3].color), flat: true);
    }

    /// <summary>
    /// Walks a pen along the baseline, one quad for each glyph the atlas has. Where the pen ends
    /// gives the underline its length.
    /// </summary>
    private unsafe void DrawText(in UIDrawCommand cmd)
    {
        var font = cmd.font!;
        var atlas = _fonts.Get(font);
        float size = cmd.fontSize;
        var text = cmd.text!;
        var c = cmd.color;
        byte r = Color.ToByte(c.r), g = Color.ToByte(c.g), b = Color.ToByte(c.b), a = Color.ToByte(c.a);
        float penX = cmd.origin.X, baseline = cmd.origin.Y;
        // Without a loaded atlas no glyphs are drawn, but the pen still moves by the measured
        // width, so an underline keeps its length.
        if (atlas is { loaded: true })
        {
            var rl = atlas.rl;
            // Size over unitsPerEm is screen pixels per font unit; dividing by atlas pixels per
            // font unit leaves the scale. At size 32, 2048 units per em and 0.03125 atlas pixels
            // per unit, k is 0.015625 / 0.03125 = 0.5.
            float k = size / font.unitsPerEm / atlas.unitsToBase; // atlas pixels to screen pixels
            float texW = rl.Texture.Width, texH = rl.Texture.Height;
            int pad = rl.GlyphPadding;
            Rlgl.SetTexture(rl.Texture.Id);
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp > 0x20 && atlas.glyphs.TryGetValue(cp, out int gi))
                {
                    // Recs and Glyphs are raw pointers without bounds checks, so the index must
                    // come from this same atlas.
                    var rec = rl.Recs[gi];
                    var glyph = rl.Glyphs[gi];
                    float left = penX + (glyph.OffsetX - pad) * k;
                    // Glyph offsets run down from the top of the line while the screen's y runs
                    // up, hence the minus. With baseline 100, k 0.5, OffsetY 10, pad 4 and
                    // baseAscent 50, the top is 100 + 44 × 0.5 = 122.
                    float top = baseline - (glyph.OffsetY - pad - atlas.baseAscent) * k;
                    float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
                    // The padding widens the texture area exactly as it widens the quad above;
                    // changing only one would stretch the glyph. v0 is the upper row, so it goes
                    // with the top corners.
                    float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                    float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(RlQuads);
                    Rlgl.Color4ub(r, g, b, a);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(left, top - h);
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(left, top);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(left + w, top);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(left + w, top - h);
                    Rlgl.End();
                    if (_gl.recording is not null)
                    {
                        uint rgba = RecordedVertex.Pack(r, g, b, a);
                        _gl.NoteQuad(rl.Texture.Id, new(left, top - h, 0), new(u0, v1), rgba, new(left, top, 0), new(u0, v0), rgba,
                            new(left + w, top, 0), new(u1, v0), rgba, new(left + w, top - h, 0), new(u1, v1), rgba, flat: true);
                    }
                }
                else if (cp > 0x20) atlas.Want(cp);
                // The advance comes from the font, not the atlas, so a glyph still missing leaves
                // its gap and the text does not shift once it arrives.
                penX += font.Advance(cp, size);
            }
            Rlgl.SetTexture(0);
        }
        else penX += font.MeasureWidth(text, size);
        if (cmd.underline)
        {
            float thickness = MathF.Max(1f, size / 14f);
            float y = baseline - size * 0.12f;
            Rlgl.SetTexture(GpuTextures.WhiteId);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(cmd.origin.X, y - thickness);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(cmd.origin.X, y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(penX, y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(penX, y - thickness);
            Rlgl.End();
            // The recorded quad repeats the corners above in the same order, so the two have to be
            // changed together.
            if (_gl.recording is not null)
            {
                uint rgba = RecordedVertex.Pack(r, g, b, a);
                _gl.NoteQuad(GpuTextures.WhiteId, new(cmd.origin.X, y - thickness, 0), default, rgba, new(cmd.origin.X, y, 0), default, rgba,
                    new(penX, y, 0), default, rgba, new(penX, y - thickness, 0), default, rgba, flat: true);
            }
            Rlgl.SetTexture(0);
        }
    }
}
