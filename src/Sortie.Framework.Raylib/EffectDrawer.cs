using System.Numerics;
using Raylib_cs;
using Sortie.Framework.Effects;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Draws particles as quads facing the camera and lines and trails as ribbons turned towards it,
/// through the drawer's quad runs (so consecutive effects of one texture and blend share a draw call).
/// Colours are the effect's own (per particle or along the ribbon) times the material colour;
/// particles without a texture are soft round dots, ribbons without one are solid.
/// </summary>
internal sealed class EffectDrawer
{
    private const int RlQuads = 7;

    private readonly GpuTextures _textures;
    private readonly GlTrace _gl;
    private readonly QuadRuns _quads;
    private readonly Texture _dot;
    private uint _texture;
    private Vector3[] _points = new Vector3[64];
    private Vector3 _cameraPosition, _cameraRight, _cameraUp, _cameraForward;
    private bool _orthographic;

    public EffectDrawer(GpuTextures textures, GlTrace gl, QuadRuns quads)
    {
        _textures = textures;
        _gl = gl;
        _quads = quads;
        _dot = SoftDot(32);
    }

    public void SetCamera(Camera camera)
    {
        var t = camera.transform;
        _cameraPosition = t.position;
        _cameraRight = t.right;
        _cameraUp = t.up;
        _cameraForward = t.forward;
        _orthographic = camera.orthographic;
    }

    public static bool Handles(Renderer r) => r is ParticleSystem or LineRenderer or TrailRenderer;

    public void Draw(Renderer renderer, Material material)
    {
        switch (renderer)
        {
            case ParticleSystem ps: DrawParticles(ps, material); break;
            case LineRenderer line: DrawLine(line, material); break;
            case TrailRenderer trail: DrawTrail(trail, material); break;
        }
    }

    private void DrawParticles(ParticleSystem ps, Material material)
    {
        var particles = ps.particles;
        if (particles.Length == 0) return;
        var tint = material.color;
        bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
        var m = ps.transform.localToWorldMatrix;
        _quads.Texture(_texture = _textures.Id(material.mainTexture ?? _dot));
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.size <= 0) continue;
            var c = p.color * tint;
            var at = local ? Vector3.Transform(p.position, m) : p.position;
            var r = _cameraRight * (p.size * 0.5f);
            var u = _cameraUp * (p.size * 0.5f);
            Quad(at - r - u, at - r + u, at + r + u, at + r - u, c, c, 0f, 1f);
        }
        _quads.Close();
    }

    private void DrawLine(LineRenderer line, Material material)
    {
        int n = line.positionCount;
        if (n < 2) return;
        int count = line.loop ? n + 1 : n;
        Ensure(count);
        for (int i = 0; i < n; i++) _points[i] = line.GetWorldPosition(i);
        if (line.loop) _points[n] = _points[0];
        Ribbon(count, material, line, null);
    }

    private void DrawTrail(TrailRenderer trail, Material material)
    {
        int n = trail.positionCount;
        if (n < 1) return;
        Ensure(n + 1);
        for (int i = 0; i < n; i++) _points[i] = trail.GetPosition(i);
        _points[n] = trail.headPosition;
        // Oldest first; u runs from 0 at the head to 1 at the oldest end.
        Ribbon(n + 1, material, null, trail);
    }

    /// <summary>A ribbon through the first <paramref name="count"/> points, shaped by the line's or the trail's width and colour.</summary>
    private void Ribbon(int count, Material material, LineRenderer? line, TrailRenderer? trail)
    {
        bool reverseU = trail is not null;
        if (count < 2) return;
        var tint = material.color;
        _quads.Texture(_texture = _textures.Id(material.mainTexture));
        Vector3 prevA = default, prevB = default;
        Color prevColor = default;
        float prevU = 0;
        for (int i = 0; i < count; i++)
        {
            float along = i / (float)(count - 1);
            float u = reverseU ? 1f - along : along;
            var p = _points[i];
            var tangent = _points[Math.Min(i + 1, count - 1)] - _points[Math.Max(i - 1, 0)];
            var view = _orthographic ? -_cameraForward : _cameraPosition - p;
            var side = Vector3.Cross(tangent, view);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _cameraRight;
            side *= (line?.EvaluateWidth(u) ?? trail!.EvaluateWidth(u)) * 0.5f;
            var c = (line?.EvaluateColor(u) ?? trail!.EvaluateColor(u)) * tint;
            var a = p - side;
            var b = p + side;
            if (i > 0) Quad(prevA, prevB, b, a, prevColor, c, prevU, along);
            prevA = a;
            prevB = b;
            prevColor = c;
            prevU = along;
        }
        _quads.Close();
    }

    /// <summary>One quad: corners 0 and 1 at the start (colour c0, u0), 2 and 3 at the end (c1, u1).</summary>
    private void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color c0, Color c1, float u0, float u1)
    {
        uint a = Pack(c0), b = Pack(c1);
        Vector3 g0 = new(p0.X, p0.Y, -p0.Z), g1 = new(p1.X, p1.Y, -p1.Z), g2 = new(p2.X, p2.Y, -p2.Z), g3 = new(p3.X, p3.Y, -p3.Z);
        _quads.Quad(g0, new(u0, 1f), a, g1, new(u0, 0f), a, g2, new(u1, 0f), b, g3, new(u1, 1f), b);
        if (_gl.recording is not null) _gl.NoteQuad(_texture, g0, new(u0, 1f), a, g1, new(u0, 0f), a, g2, new(u1, 0f), b, g3, new(u1, 1f), b);
    }

    private static uint Pack(Color c) => RecordedVertex.Pack(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));


    private void Ensure(int count)
    {
        if (_points.Length < count) _points = new Vector3[Math.Max(count, _points.Length * 2)];
    }

    /// <summary>A white disc that fades to clear at its rim.</summary>
    private static Texture SoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - d, 0, 1);
                int o = (y * size + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(255 * a * a);
            }
        return new Texture(size, size) { name = "soft dot", pixels = pixels };
    }
}
