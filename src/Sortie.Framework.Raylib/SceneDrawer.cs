using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Sortie.Framework.Effects;
using RaylibApi = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Draws the world one camera at a time (the host orders them among the UI cameras) into its
/// viewport, clearing as it says, with the renderers of its layers. Opaque renderers first, then alpha and additive ones from far to near
/// (by render queue and sorting order first). Sprites, discs and effects go through the quad runs
/// (<see cref="QuadRuns"/>), where consecutive quads of one texture and blend mode are one draw call;
/// meshes are drawn one by one or, copies of one look, instanced.
/// Renderers of kinds this backend does not know are skipped, and so are those whose world bounds lie
/// wholly outside the camera's view volume (zero-size bounds count as unknown and are always drawn).
/// </summary>
internal sealed partial class SceneDrawer : IDisposable
{

    private readonly GpuTextures _textures;
    private readonly GpuMeshes _meshes;
    private readonly Shaders _shaders;
    private RlMaterial _material;
    private readonly Material _defaultMaterial = new();
    private readonly EffectDrawer _effects;
    private readonly GlTrace _gl;
    private readonly QuadRuns _quads;
    private Run? _run;
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[256];
    private int _opaqueCount, _transparentCount;
    private bool _transparentWritesDepth;
    private ulong[] _keys = new ulong[256];
    // The see-through items in drawing order: places in _transparent.
    private int[] _order = new int[256];
    // The opaque items in drawing order: places in _opaque.
    private int[] _opaqueOrder = new int[256];
    // Made once (a comparer handed to the sort would be boxed and wrapped anew each frame): compares
    // places by the items where they lie in _opaque, whatever array that is by then.
    private Comparison<int>? _opaquePlaceOrder;
    private readonly KeySort _keySort = new();
    private bool _batchPending;
    private bool _quadsOpen;
    private uint _quadsTexture;
    private uint _quadsColor;
    private BlendMode _blend = BlendMode.Alpha;
    // Cached delegates: sorting with a comparer object would make one each call.
    private static readonly Comparison<DrawItem> s_transparentOrder = TransparentOrder;
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private Vector3 _ambient;
    private int _lightStamp;
    private Matrix4x4[] _instances = new Matrix4x4[64];
    // The camera being drawn, for renderers turned to face it.
    private Vector3 _eye, _eyeForward, _eyeUp;
    private bool _eyeOrthographic;
    // Camera-facing discs of plain colour are drawn as quads of this round texture.
    private readonly Texture _disc = DiscTexture(128);
    private readonly Mesh _discMesh = PrimitiveMeshes.Get(PrimitiveType.Disc);
    // Materials that draw alike (see LookOf), and what each material was found to be.
    private readonly Dictionary<Look, int> _looks = new();
    private readonly Dictionary<Material, KnownLook> _materialLooks = new(ReferenceEqualityComparer.Instance);
    private const int MaxLooks = 4096;
    // Renderers keep a note of their material's look; a note of another drawer, or of looks since
    // forgotten, is told by its epoch (unique to each drawer and each time it starts its looks again).
    private static int s_lookEpochs;
    private int _lookEpoch = Interlocked.Increment(ref s_lookEpochs);

    public SceneDrawer(GpuTextures textures, GpuMeshes meshes, Shaders shaders, GlTrace gl)
    {
        _gl = gl;
        _textures = textures;
        _meshes = meshes;
        _shaders = shaders;
        _material = RaylibApi.LoadMaterialDefault();
        _quads = new QuadRuns(gl);
        _effects = new EffectDrawer(textures, gl, _quads);
    }

    /// <summary>Starts a frame: takes the run and its light. Cameras follow, then <see cref="End"/>.</summary>
    public void Begin(Run run)
    {
        _run = run;
        _quads.BeginFrame();
        lastCollect = lastOpaque = lastTransparent = 0;
        // Flashing materials make a new look every frame, and materials of ended objects stay
        // known: start again now and then, between frames so that a frame's looks agree.
        if (_looks.Count > MaxLooks || _materialLooks.Count > MaxLooks)
        {
            _looks.Clear();
            _materialLooks.Clear();
            _lookEpoch = Interlocked.Increment(ref s_lookEpochs);
        }
        SetUpLight(run.Service<RenderRegistry>());
    }

    /// <summary>The frame's time so far in the walk over the renderers, the opaque pass and the see-through pass (ms, all cameras).</summary>
    public double lastCollect { get; private set; }
    public double lastOpaque { get; private set; }
    public double lastTransparent { get; private set; }

    /// <summary>Draws one camera into its viewport, placed in the picture at the content's corner.</summary>
    public void DrawCamera(Camera camera, int contentX, int contentY)
    {
        if (_run is null || !camera.isActiveAndEnabled) return;
        var r = camera.pixelRect;
        int x = contentX + (int)MathF.Round(r.x), y = contentY + (int)MathF.Round(r.y);
        int w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        if (w <= 0 || h <= 0) return;
        DrawCamera(camera, _run.Service<RenderRegistry>(), x, y, w, h);
    }

    /// <summary>Leaves GL as the UI expects it after the cameras of a frame.</summary>
    public void End()
    {
        Flush();
        _gl.NoScissor();
        _gl.DepthTest(false);
        _gl.DepthMask(true);
        SetBlend(BlendMode.Alpha);
    }

    private void SetUpLight(RenderRegistry registry)
    {
        _lightStamp++;
        Light? light = null;
        for (int i = 0; i < registry.lights.Count; i++)
            if (registry.lights[i].isActiveAndEnabled) { light = registry.lights[i]; break; }
        if (light is null)
        {
            // No light in the scene: faces show their own colour.
            _lightDir = new Vector3(0, -1, 0);
            _lightColor = Vector3.Zero;
            _ambient = Vector3.One;
            return;
        }
        var f = light.transform.forward;
        _lightDir = Vector3.Normalize(new Vector3(f.X, f.Y, -f.Z));
        var c = light.color;
        _lightColor = new Vector3(c.r, c.g, c.b) * light.intensity;
        _ambient = new Vector3(c.r, c.g, c.b) * light.ambient;
    }

    private void DrawCamera(Camera camera, RenderRegistry registry, int x, int y, int w, int h)
    {
        Flush();
        _gl.Viewport(x, y, w, h);
        _gl.Scissor(x, y, w, h);
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                var bg = camera.backgroundColor;
                _gl.Clear(Color.ToByte(bg.r), Color.ToByte(bg.g), Color.ToByte(bg.b));
                break;
            case CameraClearFlags.Depth:
                _gl.ClearDepth();
                break;
        }

        float aspect = camera.aspect;
        float near = MathF.Max(camera.nearClipPlane, 1e-4f), far = MathF.Max(camera.farClipPlane, near + 1e-3f);
        var projection = camera.orthographic
            ? GlMatrices.Orthographic(MathF.Max(camera.orthographicSize, 1e-4f), aspect, near, far)
            : GlMatrices.Perspective(Math.Clamp(camera.fieldOfView, 0.1f, 179f), aspect, near, far);
        var worldToCamera = camera.worldToCameraMatrix;
        _gl.Projection(projection);
        _gl.ModelView(GlMatrices.View(worldToCamera));

        long t0 = Stopwatch.GetTimestamp();
        Collect(camera, registry, worldToCamera, ViewVolume.Of(camera));
        long t1 = Stopwatch.GetTimestamp();
        lastCollect += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        _effects.SetCamera(camera);
        _gl.DepthTest(true);
        _gl.DepthMask(true);
        // The items are large: their places are sorted, and the items left where they are.
        if (_opaqueOrder.Length < _opaqueCount) _opaqueOrder = new int[Math.Max(_opaqueCount, _opaqueOrder.Length * 2)];
        for (int i = 0; i < _opaqueCount; i++) _opaqueOrder[i] = i;
        _opaqueOrder.AsSpan(0, _opaqueCount).Sort(_opaquePlaceOrder ??= (a, b) => OpaqueOrder(in _opaque[a], in _opaque[b]));
        for (int i = 0; i < _opaqueCount;)
        {
            // Copies of one mesh with one look go in a single instanced draw.
            int end = i + 1;
            ref var first = ref _opaque[_opaqueOrder[i]];
            if (first.mesh is not null)
                while (end < _opaqueCount && SameMeshAndLook(in _opaque[_opaqueOrder[end]], in first)) end++;
            if (end - i > 1) DrawInstanced(_opaque, _opaqueOrder, i, end);
            else DrawOne(ref first);
            i = end;
        }
        Flush();
        long t2 = Stopwatch.GetTimestamp();
        lastOpaque += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        _gl.DepthMask(false);
        // Against a depth buffer cleared for this camera and never written (nothing opaque, nothing
        // see-through that writes depth), every test passes: skip it and save the software rasteriser
        // a depth read for every pixel of every sprite.
        if (_opaqueCount == 0 && !_transparentWritesDepth && camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Depth)
            _gl.DepthTest(false);
        SortTransparent();
        GroupAdditiveRuns();
        for (int i = 0; i < _transparentCount;)
        {
            // Neighbours of one mesh and material go in one instanced draw: GL blends the copies in
            // order, so the picture is the one the draws one by one would make.
            int end = i + 1;
            ref var first = ref _transparent[_order[i]];
            if (CanInstance(ref first))
                while (end < _transparentCount && SameInstances(ref _transparent[_order[end]], ref first)) end++;
            if (end - i > 1) DrawInstanced(_transparent, _order, i, end);
            else DrawOne(ref first);
            i = end;
        }
        Flush();
        lastTransparent += Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        _gl.DepthMask(true);
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        if (camera.GetComponent<NegativeFilter>() is { isActiveAndEnabled: true, Amount: > 0 } negative) DrawNegative(negative.Amount, w, h);
    }

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusDstColor = 0x0307, GlFuncAdd = 0x8006;

    /// <summary>
    /// Inverts the camera's picture by <paramref name="amount"/> with blending alone: the result is
    /// amount × (1 − dst) + (1 − amount) × dst. Up to one half that is one pass (a + dst × (1 − 2a));
    /// above it the picture is inverted first and blended back by the rest.
    /// </summary>
    private void DrawNegative(float amount, int w, int h)
    {
        Flush();
        _gl.DepthTest(false);
        _gl.Projection(GlMatrices.Pixels(w, h));
        _gl.ModelView(Matrix4x4.Identity);
        if (amount > 0.5f)
        {
            FullQuad(GlOneMinusDstColor, GlZero, 255, 255, 255, 255, w, h);
            amount = 1f - amount;
        }
        if (amount > 0f)
        {
            byte a = Color.ToByte(amount), keep = Color.ToByte(1f - 2f * amount);
            FullQuad(GlOne, GlSrcAlpha, a, a, a, keep, w, h);
        }
        _gl.Blend(Raylib_cs.BlendMode.Alpha);
        _blend = BlendMode.Alpha;
    }

    private void FullQuad(int src, int dst, byte r, byte g, byte b, byte a, int w, int h)
    {
        _gl.BlendFactors(src, dst, GlFuncAdd);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        _gl.Culling(false);
        Rlgl.Begin(7);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, h);
        Rlgl.End();
        if (_gl.recording is not null)
        {
            uint c = RecordedVertex.Pack(r, g, b, a);
            _gl.NoteQuad(Rlgl.GetTextureIdDefault(), new(0, 0, 0), new(0, 0), c, new(w, 0, 0), new(1, 0), c, new(w, h, 0), new(1, 1), c, new(0, h, 0), new(0, 1), c, flat: true);
        }
        _gl.Flush();
        Rlgl.SetTexture(0);
        _gl.Culling(true);
    }

    /// <summary>
    /// A mesh renderer, the most of a battle: its world matrix read once for its bounds, its depth and
    /// its facing, and its material's look taken from what the renderer keeps of the last one.
    /// False when the sink could not answer a lookup (a walk's helper thread meeting a look not yet
    /// known): nothing was added then, and the renderer is taken again on the main thread.
    /// </summary>
    private bool ConsiderMesh<TSink>(MeshRenderer r, Camera camera, Matrix4x4 worldToCamera, in ViewVolume volume, ref TSink sink) where TSink : struct, IWalkSink
    {
        var go = r._gameObject;
        if (go is null || !go.activeInHierarchy || !camera.DrawsLayer(go.layer)) return true;
        var filter = r.knownFilter;
        if (!filter.Exists()) filter = r.filter;
        var mesh = filter?.sharedMesh;
        if (mesh is null) return true;
        var world = go.transform.localToWorldMatrix;
        var local = mesh.bounds;
        if (r.faceCamera)
        {
            // Turned to any camera, the mesh stays within the cube of its largest side.
            var size = local.size;
            local = new Bounds(local.center, new Vector3(MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
        }
        if (volume.IsOutside(MeshRenderer.TransformBounds(local, world))) return true;
        var m = r.sharedMaterial ?? _defaultMaterial;
        bool zwrite = Shaders.IsAlphaWithDepth(m.shaderName);
        var blend = zwrite ? BlendMode.Alpha : m.blendMode;
        if (!sink.TryKnownFor(r, m, out var known)) return false;
        bool disc = false;
        Matrix4x4 faced = default;
        Texture? discTexture = null;
        float depth = Vector3.Transform(world.Translation, worldToCamera).Z;
        if (r.faceCamera)
        {
            faced = CameraFacing.Matrix(world, _eye, _eyeForward, _eyeUp, _eyeOrthographic);
            disc = mesh == _discMesh && blend != BlendMode.Opaque && !zwrite && known.plainColour;
            if (r.coreMaterial is { } core && r.coreScale > 0f)
            {
                // Halo and core in one quad where that draws the same picture, else the core on its own.
                if (disc && !sink.TryCoreDisc(m, core, r.coreScale, out discTexture)) return false;
                if (discTexture is null && !AddCore(r, core, mesh, world, depth, ref sink)) return false;
            }
        }
        sink.Add(new DrawItem
        {
            renderer = r,
            fromMeshRenderer = true,
            mesh = mesh,
            facing = r.faceCamera,
            disc = disc,
            discTexture = discTexture,
            faced = faced,
            material = m,
            look = known.look,
            blend = blend,
            queue = m.renderQueue,
            order = r.sortingOrder,
            depth = depth,
            zwrite = zwrite,
        });
        return true;
    }

    /// <summary>A renderer's core drawn as a disc of its own, as a child object of that size would be.</summary>
    private bool AddCore<TSink>(MeshRenderer r, Material core, Mesh mesh, in Matrix4x4 world, float depth, ref TSink sink) where TSink : struct, IWalkSink
    {
        bool zwrite = Shaders.IsAlphaWithDepth(core.shaderName);
        var blend = zwrite ? BlendMode.Alpha : core.blendMode;
        if (!sink.TryKnown(core, out var known)) return false;
        var faced = CameraFacing.Matrix(Matrix4x4.CreateScale(r.coreScale) * world, _eye, _eyeForward, _eyeUp, _eyeOrthographic);
        sink.Add(new DrawItem
        {
            renderer = r,
            fromMeshRenderer = true,
            mesh = mesh,
            facing = true,
            disc = mesh == _discMesh && blend != BlendMode.Opaque && !zwrite && known.plainColour,
            faced = faced,
            material = core,
            look = known.look,
            blend = blend,
            queue = core.renderQueue,
            order = r.sortingOrder,
            depth = depth,
            zwrite = zwrite,
        });
        return true;
    }

    /// <summary>
    /// The texture of a halo with its core, for one quad in place of two discs; null where one quad
    /// would not draw the same picture. The halo adds light; so must the core, or else it must be
    /// solid and bright enough that with the halo it saturates every channel: then what lay under it
    /// no longer shows, as it did not under the solid core, and the sum is white either way.
    /// </summary>
    private Texture? CoreDisc(Material halo, Material core, float scale)
    {
        if (!MayShareQuad(halo, scale)) return null;
        var key = CoreKey.Of(halo, core, scale);
        if (_lastCore.key == key) return _lastCore.texture;
        if (!_coreDiscs.TryGetValue(key, out var texture))
        {
            texture = Known(core).plainColour && !Shaders.IsAlphaWithDepth(core.shaderName)
                ? CoreDiscTexture(halo.color, core.color, core.blendMode, scale)
                : null;
            // A tint that changes every frame would make a texture every frame: past a few dozen,
            // new pairs are drawn as two discs.
            if (_coreDiscs.Count < MaxCoreDiscs) _coreDiscs[key] = texture;
            else texture = null;
        }
        _lastCore = (key, texture);
        return texture;
    }

    /// <summary>Whether a halo and its core may ever be one quad: an additive halo with a smaller core.</summary>
    private static bool MayShareQuad(Material halo, float scale) => halo.blendMode == BlendMode.Additive && scale < 1f;

    private readonly record struct CoreKey(Material halo, int haloVersion, Material core, int coreVersion, BlendMode coreBlend, string coreShader, float scale)
    {
        public static CoreKey Of(Material halo, Material core, float scale) =>
            new(halo, halo.version, core, core.version, core.blendMode, core.shaderName, scale);
    }
    private readonly Dictionary<CoreKey, Texture?> _coreDiscs = new();
    private (CoreKey key, Texture? texture) _lastCore;
    private const int MaxCoreDiscs = 64;

    private static Texture? CoreDiscTexture(Color haloColor, Color coreColor, BlendMode coreBlend, float scale)
    {
        // What each disc adds to the picture under additive blending: its colour by its alpha.
        static int Added(float channel, float alpha) => (int)MathF.Round(Color.ToByte(channel) * Color.ToByte(alpha) / 255f);
        Span<int> ring = stackalloc int[3], middle = stackalloc int[3];
        ReadOnlySpan<float> h = [haloColor.r, haloColor.g, haloColor.b], c = [coreColor.r, coreColor.g, coreColor.b];
        for (int k = 0; k < 3; k++)
        {
            ring[k] = Added(h[k], haloColor.a);
            if (coreBlend == BlendMode.Additive) middle[k] = Math.Min(255, ring[k] + Added(c[k], coreColor.a));
            else
            {
                // A solid core under an additive halo: only a sum past white hides what lay under it.
                if (coreColor.a < 1f || Color.ToByte(c[k]) + ring[k] < 255) return null;
                middle[k] = 255;
            }
        }
        var inner = PolygonMask(128, scale);
        var outer = PolygonMask(128, 1f);
        var pixels = new byte[128 * 128 * 4];
        for (int i = 0; i < outer.Length; i++)
        {
            if (!outer[i]) continue;
            var colour = inner[i] ? middle : ring;
            pixels[i * 4] = (byte)colour[0];
            pixels[i * 4 + 1] = (byte)colour[1];
            pixels[i * 4 + 2] = (byte)colour[2];
            pixels[i * 4 + 3] = 255;
        }
        return new Texture(128, 128) { name = "disc with core", pixels = pixels, filterPoint = true };
    }

    /// <summary>The material's look, from the renderer's note of it while the note holds (same drawer, same material, unchanged).</summary>
    private KnownLook KnownFor(Renderer r, Material m)
    {
        ref var note = ref r.drawNote;
        if (NoteHolds(in note, m))
            return new KnownLook(note.version, note.shader!, note.blend, note.queue, note.look, note.plain);
        var known = Known(m);
        note = new Renderer.DrawNote { epoch = _lookEpoch, material = m, version = known.version, shader = known.shader, blend = known.blend, queue = known.queue, look = known.look, plain = known.plainColour };
        return known;
    }

    private void Add(in DrawItem item)
    {
        if (item.blend == BlendMode.Opaque)
        {
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = item;
        }
        else
        {
            _transparentWritesDepth |= item.zwrite;
            if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
            _transparent[_transparentCount++] = item;
        }
    }

    private void Consider(Renderer r, Camera camera, Matrix4x4 worldToCamera, in ViewVolume volume)
    {
        if (!r.enabled) return;
        if (r is MeshRenderer meshRenderer)
        {
            var sink = new MainSink(this);
            ConsiderMesh(meshRenderer, camera, worldToCamera, volume, ref sink);
            return;
        }
        if (!(r is SpriteRenderer or IMeshSource || EffectDrawer.Handles(r))) return;
        var go = r.gameObject;
        if (!go.activeInHierarchy || !camera.DrawsLayer(go.layer)) return;
        // Wholly outside this camera's view: nothing of it would reach the picture.
        if (volume.IsOutside(r.bounds)) return;
        var m = r.sharedMaterial ?? _defaultMaterial;
        // Without a material, sprites blend by alpha and effects add light, as they usually do.
        var blend = r.sharedMaterial is not null ? m.blendMode
            : r is SpriteRenderer ? BlendMode.Alpha
            : EffectDrawer.Handles(r) ? BlendMode.Additive
            : m.blendMode;
        // The see-through look of hidden actors: alpha-blended with its alpha scaled, still writing depth.
        bool zwrite = Shaders.IsAlphaWithDepth(m.shaderName);
        if (zwrite) blend = BlendMode.Alpha;
        var known = Known(m);
        Mesh? mesh = null;
        bool worldSpace = false;
        bool facing = false;
        bool disc = false;
        Matrix4x4 faced = default;
        if (r is MeshRenderer mr)
        {
            mesh = mr.filter?.sharedMesh;
            if (mesh is null) return;
            if (mr.faceCamera)
            {
                facing = true;
                faced = CameraFacing.Matrix(r.transform.localToWorldMatrix, _eye, _eyeForward, _eyeUp, _eyeOrthographic);
                disc = mesh == _discMesh && blend != BlendMode.Opaque && !zwrite && known.plainColour;
            }
        }
        else if (r is IMeshSource source)
        {
            mesh = source.drawMesh;
            if (mesh is null) return;
            worldSpace = source.drawInWorldSpace;
        }
        var item = new DrawItem
        {
            renderer = r,
            mesh = mesh,
            worldSpace = worldSpace,
            facing = facing,
            disc = disc,
            faced = faced,
            material = m,
            look = known.look,
            blend = blend,
            queue = m.renderQueue,
            order = r.sortingOrder,
            depth = Vector3.Transform(r.transform.position, worldToCamera).Z,
            zwrite = zwrite,
        };
        Add(item);
    }

    private void DrawOne(ref DrawItem item)
    {
        // Mesh renderers (most of a battle's draws) are told apart without reading the renderer.
        if (!item.fromMeshRenderer)
            switch (item.renderer)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite, item.material, item.blend);
                    return;
                case var effect when EffectDrawer.Handles(effect):
                    SetBlend(item.blend);
                    BeginBatch();
                    CloseQuads();
                    _effects.Draw(effect, item.material);
                    return;
            }
        if (item.mesh is null) return;
        if (item.disc) DrawDisc(ref item);
        else if (item.zwrite)
        {
            _gl.DepthMask(true);
            DrawMesh(item.mesh, item.World, item.material, item.blend);
            Flush();
            _gl.DepthMask(false);
        }
        else DrawMesh(item.mesh, item.World, item.material, item.blend);
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 world, Material material, BlendMode blend)
    {
        var gpu = _meshes.Get(mesh);
        if (gpu is null) return;
        var shader = Shaders.IsPlain(material.shaderName) ? _shaders.plain : _shaders.lit;
        if (!Prepare(shader, material, blend, gpu)) return;
        _gl.DrawMesh(_drawn, _material, GlMatrices.Model(world));
    }

    /// <summary>
    /// Orders the alpha and additive renderers by render queue, sorting order, then far first. The three
    /// go in one 64-bit key when queue and order fit 16 bits each (they always do in practice), so the
    /// sort compares numbers instead of calling a comparison, and is skipped when the renderers already
    /// come in order (a scene whose sprites keep their places from frame to frame).
    /// </summary>
    private void SortTransparent()
    {
        int n = _transparentCount;
        if (_keys.Length < n) _keys = new ulong[Math.Max(n, _keys.Length * 2)];
        if (_order.Length < n) _order = new int[Math.Max(n, _order.Length * 2)];
        for (int i = 0; i < n; i++) _order[i] = i;
        if (n < 2) return;
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            ref var item = ref _transparent[i];
            if (!TryTransparentKey(item.queue, item.order, item.depth, out _keys[i]))
            {
                _transparent.AsSpan(0, n).Sort(s_transparentOrder);
                return;
            }
            if (i > 0 && _keys[i] < _keys[i - 1]) sorted = false;
        }
        // The items are large: sort their places with the keys and leave the items where they are.
        if (!sorted) _keySort.Sort(_keys, _order, 0, n);
    }

    /// <summary>
    /// The alpha pass's order as one number: queue, then sorting order, then far first. False when the
    /// queue or the order does not fit its 16 bits.
    /// </summary>
    internal static bool TryTransparentKey(int queue, int order, float depth, out ulong key)
    {
        if ((uint)queue > ushort.MaxValue || order < short.MinValue || order > short.MaxValue)
        {
            key = 0;
            return false;
        }
        key = ((ulong)queue << 48) | ((ulong)(order - short.MinValue) << 32) | FarFirst(depth);
        return true;
    }

    /// <summary>
    /// A depth as 32 bits whose unsigned order is far to near: the float's bits made monotonic, then
    /// turned round. Positive and negative zero fall next to each other, as equal depths may.
    /// </summary>
    private static uint FarFirst(float depth)
    {
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ~ascending;
    }

    private static bool SameMeshAndLook(in DrawItem item, in DrawItem first) => item.mesh == first.mesh && item.look == first.look;

    private static bool CanInstance(ref DrawItem item) => item.fromMeshRenderer && item.mesh is not null && !item.zwrite && !item.disc;

    private static bool SameInstances(ref DrawItem item, ref DrawItem first) =>
        item.mesh == first.mesh && item.look == first.look && item.blend == first.blend && item.fromMeshRenderer && !item.zwrite && !item.disc;

    /// <summary>
    /// What the drawer needs of a material, kept until it changes: its look, and whether it draws a
    /// mesh in its colour alone (the plain shader, no texture, no glow; a disc of such a material is the
    /// same picture as a quad of the round texture in that colour).
    /// </summary>
    private KnownLook Known(Material m)
    {
        if (TryKnownAlready(m, out var known)) return known;
        var emission = m.GetColor(Material.EmissionProperty);
        float alphaScale = Shaders.IsAlphaWithDepth(m.shaderName) && m.HasProperty(Shaders.AlphaScaleProperty) ? m.GetFloat(Shaders.AlphaScaleProperty) : 1f;
        var look = new Look(m.shaderName, m.color, emission, m.mainTexture, m.mainTextureScale, m.mainTextureOffset, alphaScale, m.blendMode, m.renderQueue);
        if (!_looks.TryGetValue(look, out int id)) _looks[look] = id = _looks.Count + 1;
        bool plain = Shaders.IsPlain(m.shaderName) && m.mainTexture is null && emission.r <= 0f && emission.g <= 0f && emission.b <= 0f;
        known = new KnownLook(m.version, m.shaderName, m.blendMode, m.renderQueue, id, plain);
        _materialLooks[m] = known;
        return known;
    }

    /// <summary>
    /// Everything of a material that its draws read (see Prepare). Materials of one look draw the same
    /// picture, so copies of one mesh under any of them go in one instanced draw: the copies each
    /// object makes of its material (to flash it, say) are drawn together again while they agree.
    /// </summary>
    private readonly record struct Look(string shader, Color color, Color emission, Texture? texture, Vector2 scale, Vector2 offset, float alphaScale, BlendMode blend, int queue);

    private readonly record struct KnownLook(int version, string shader, BlendMode blend, int queue, int look, bool plainColour);

    /// <summary>
    /// A white disc filling the square: the disc mesh's own polygon (24 sides, a corner on each axis,
    /// so it looks the same however the quad is flipped or turned by quarters), sampled without a
    /// filter so that a pixel is lit when its centre falls inside, as the rasteriser decides for the
    /// mesh's triangles.
    /// </summary>
    private static Texture DiscTexture(int size)
    {
        var inside = PolygonMask(size, 1f);
        var pixels = new byte[size * size * 4];
        for (int i = 0; i < inside.Length; i++)
        {
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 255;
            pixels[i * 4 + 3] = inside[i] ? (byte)255 : (byte)0;
        }
        return new Texture(size, size) { name = "disc", pixels = pixels, filterPoint = true };
    }

    /// <summary>Which texels of a square of <paramref name="size"/> lie inside the disc mesh's polygon, shrunk about the middle by <paramref name="scale"/>.</summary>
    private static bool[] PolygonMask(int size, float scale)
    {
        const int sides = 24;
        var mask = new bool[size * size];
        float half = size / 2f;
        // Inside when the point lies within every edge: no farther along an edge's normal than the
        // polygon's inner radius. The normals point to the middles of the edges.
        float inner = half * scale * MathF.Cos(MathF.PI / sides);
        Span<Vector2> normals = stackalloc Vector2[sides];
        for (int k = 0; k < sides; k++)
        {
            float a = (k + 0.5f) * 2f * MathF.PI / sides;
            normals[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
                bool inside = true;
                for (int k = 0; k < sides && inside; k++) inside = Vector2.Dot(p, normals[k]) <= inner;
                mask[y * size + x] = inside;
            }
        return mask;
    }

    /// <summary>
    /// A camera-facing disc as one quad of the round texture in the quad runs, in place of the 24
    /// thin triangles of the disc mesh: the software rasteriser pays for those more than for the
    /// quad's few extra pixels. Neighbouring discs share one run of quads and one draw.
    /// </summary>
    private void DrawDisc(ref DrawItem item)
    {
        SetBlend(item.blend);
        BeginBatch();
        // A halo with its core carries both colours in its texture.
        if (item.discTexture is { } withCore) NextQuad(_textures.Id(withCore), Color.white);
        else NextQuad(_textures.Id(_disc), item.material.color);
        // The disc's diameter is 1 in its XY plane: the corners are the faced matrix's axes by ±½.
        ref readonly var m = ref item.faced;
        var ax = new Vector3(m.M11, m.M12, m.M13) * 0.5f;
        var ay = new Vector3(m.M21, m.M22, m.M23) * 0.5f;
        var t = new Vector3(m.M41, m.M42, m.M43);
        var bl = t - ax - ay;
        var tl = t - ax + ay;
        var tr = t + ax + ay;
        var br = t + ax - ay;
        Quad(bl, new(0, 1), tl, new(0, 0), tr, new(1, 0), br, new(1, 1));
    }

    /// <summary>
    /// Within a run of one render queue and sorting order where everything adds light and writes no
    /// depth, the order of the draws does not change the picture (each adds its own light, and the sum
    /// saturates the same way whatever its order), so the run is ordered by material and mesh instead of
    /// by depth: copies of one mesh with one look come together and go in one instanced draw.
    /// </summary>
    private void GroupAdditiveRuns()
    {
        for (int i = 0; i < _transparentCount;)
        {
            int end = i + 1;
            ref var first = ref _transparent[_order[i]];
            bool additive = first.blend == BlendMode.Additive && !first.zwrite;
            for (; end < _transparentCount; end++)
            {
                ref var next = ref _transparent[_order[end]];
                if (next.queue != first.queue || next.order != first.order) break;
                additive &= next.blend == BlendMode.Additive && !next.zwrite;
            }
            if (additive && end - i > 2) GroupByLookAndMesh(i, end);
            i = end;
        }
    }

    private void GroupByLookAndMesh(int from, int to)
    {
        bool sorted = true;
        for (int i = from; i < to; i++)
        {
            ref var item = ref _transparent[_order[i]];
            // Discs all draw from the one round texture: key 0 puts them together, one run of quads.
            _keys[i] = item.disc ? (item.discTexture is null ? 0UL : _textures.Id(item.discTexture)) : ((ulong)(uint)item.look << 32) | (uint)(item.mesh is null ? 0 : RuntimeHelpers.GetHashCode(item.mesh));
            if (i > from && _keys[i] < _keys[i - 1]) sorted = false;
        }
        if (!sorted) _keySort.Sort(_keys, _order, from, to - from);
    }

    /// <summary>Items <paramref name="from"/> to <paramref name="to"/> in one draw, in the given order of places (none: as they lie).</summary>
    private void DrawInstanced(DrawItem[] items, int[]? order, int from, int to)
    {
        ref var first = ref items[order is null ? from : order[from]];
        var gpu = _meshes.Get(first.mesh!);
        if (gpu is null) return;
        var shader = Shaders.IsPlain(first.material.shaderName) ? _shaders.plainInstanced : _shaders.litInstanced;
        if (!Prepare(shader, first.material, first.blend, gpu)) return;
        int count = to - from;
        if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        for (int i = 0; i < count; i++) _instances[i] = GlMatrices.Model(items[order is null ? from + i : order[from + i]].World);
        _gl.DrawMeshInstanced(_drawn, _material, _instances, count);
    }

    /// <summary>
    /// Sets the blend, the shader and its uniforms for a material, and notes the draw to come in
    /// <see cref="_drawn"/>; false when the shader is unusable.
    /// </summary>
    private unsafe bool Prepare(MeshShader shader, Material material, BlendMode blend, GpuMesh gpu)
    {
        if (!shader.isValid) return false;
        Flush();
        SetBlend(blend);
        var c = material.color;
        if (Shaders.IsAlphaWithDepth(material.shaderName) && material.HasProperty(Shaders.AlphaScaleProperty))
            c.a *= Math.Clamp(material.GetFloat(Shaders.AlphaScaleProperty), 0f, 1f);
        _material.Shader = shader.shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = _textures.Id(material.mainTexture), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var albedo = new RlColor(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = albedo;
        if (shader.lastMaterial != material || shader.lastVersion != material.version || _gl.recording is not null)
        {
            shader.lastMaterial = material;
            shader.lastVersion = material.version;
            var (uvTransform, emission) = Uniforms(material);
            _gl.ShaderValue(shader.shader, shader.uvTransform, uvTransform, ShaderUniformDataType.Vec4);
            _gl.ShaderValue(shader.shader, shader.emission, emission, ShaderUniformDataType.Vec4);
        }
        if (shader.lightDir >= 0 && shader.lightStamp != _lightStamp)
        {
            shader.lightStamp = _lightStamp;
            _gl.ShaderValue(shader.shader, shader.lightDir, _lightDir, ShaderUniformDataType.Vec3);
            _gl.ShaderValue(shader.shader, shader.lightColor, _lightColor, ShaderUniformDataType.Vec3);
            _gl.ShaderValue(shader.shader, shader.ambient, _ambient, ShaderUniformDataType.Vec3);
        }
        _gl.Culling(true);
        if (_gl.recording is not null)
        {
            var (uv, e) = Uniforms(material);
            _drawn = new RecordedMesh(gpu.mesh, shader.shader, _textures.Id(material.mainTexture), albedo,
                shader.uvTransform, uv, shader.emission, e, shader.lightDir, _lightDir, shader.lightColor, _lightColor, shader.ambient, _ambient);
        }
        else _drawn = new RecordedMesh { mesh = gpu.mesh };
        return true;
    }

    /// <summary>The mesh draw being made (its mesh, and with a recording everything it draws with).</summary>
    private RecordedMesh _drawn;

    private static (Vector4 uvTransform, Vector4 emission) Uniforms(Material material)
    {
        var scale = material.mainTextureScale;
        var offset = material.mainTextureOffset;
        // Offsets move up the texture in framework uvs; GL rows run the other way.
        var uvTransform = new Vector4(scale.X, scale.Y, offset.X, 1f - scale.Y - offset.Y);
        var e = material.GetColor(Material.EmissionProperty);
        return (uvTransform, new Vector4(e.r, e.g, e.b, e.a));
    }

    private void DrawSprite(SpriteRenderer renderer, Material material, BlendMode blend)
    {
        var sprite = renderer.sprite;
        if (sprite is null) return;
        var size = renderer.drawSize;
        if (size.X <= 0 || size.Y <= 0) return;
        SetBlend(blend);
        BeginBatch();
        var pivot = sprite.pivot;
        float x0 = -pivot.X * size.X, x1 = x0 + size.X, y0 = -pivot.Y * size.Y, y1 = y0 + size.Y;
        // The quad lies in the object's XY plane: each corner is x · (first row) + y · (second row) +
        // the translation, a full transform of (x, y, 0) without its z row.
        var m = renderer.transform.localToWorldMatrix;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var t = new Vector3(m.M41, m.M42, m.M43);
        Vector3 left = ax * x0, right = ax * x1, bottom = ay * y0, top = ay * y1;
        var bl = left + bottom + t;
        var tl = left + top + t;
        var tr = right + top + t;
        var br = right + bottom + t;
        var uv = sprite.uvRect;
        float u0 = uv.xMin, u1 = uv.xMax, vTop = 1f - uv.yMax, vBottom = 1f - uv.yMin;
        if (renderer.flipX) (u0, u1) = (u1, u0);
        if (renderer.flipY) (vTop, vBottom) = (vBottom, vTop);
        var c = renderer.color * material.color;
        NextQuad(_textures.Id(sprite.texture), c);
        Quad(bl, new(u0, vBottom), tl, new(u0, vTop), tr, new(u1, vTop), br, new(u1, vBottom));
    }

    /// <summary>A world quad of the open run in its colour (GL's z is the world's turned round).</summary>
    private void Quad(Vector3 p0, Vector2 t0, Vector3 p1, Vector2 t1, Vector3 p2, Vector2 t2, Vector3 p3, Vector2 t3)
    {
        static Vector3 Gl(Vector3 p) => new(p.X, p.Y, -p.Z);
        uint c = _quadsColor;
        _quads.Quad(Gl(p0), t0, c, Gl(p1), t1, c, Gl(p2), t2, c, Gl(p3), t3, c);
        if (_gl.recording is not null) _gl.NoteQuad(_quadsTexture, Gl(p0), t0, c, Gl(p1), t1, c, Gl(p2), t2, c, Gl(p3), t3, c);
    }

    /// <summary>
    /// Makes room for one more quad of <paramref name="texture"/> in <paramref name="color"/>: quads of
    /// one texture in a row share one open run, and the batch keeps the colour until it is set again,
    /// so it is set only when it changes.
    /// </summary>
    private void NextQuad(uint texture, Color color)
    {
        if (!_quadsOpen || texture != _quadsTexture)
        {
            _quads.Texture(texture);
            _quadsOpen = true;
            _quadsTexture = texture;
        }
        _quadsColor = (uint)Color.ToByte(color.r) | (uint)Color.ToByte(color.g) << 8 | (uint)Color.ToByte(color.b) << 16 | (uint)Color.ToByte(color.a) << 24;
    }

    private void CloseQuads()
    {
        if (!_quadsOpen) return;
        _quads.Close();
        _quadsOpen = false;
    }

    /// <summary>Quads of sprites and effects go into the quad runs, seen from both sides.</summary>
    private void BeginBatch()
    {
        if (_batchPending) return;
        _gl.Culling(false);
        _batchPending = true;
    }

    private void SetBlend(BlendMode blend)
    {
        if (blend == BlendMode.Opaque) blend = BlendMode.Alpha; // alpha 1 blends as opaque
        if (blend == _blend) return;
        Flush();
        _gl.Blend(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        _blend = blend;
    }

    private void Flush()
    {
        CloseQuads();
        if (!_batchPending) return;
        _quads.Flush();
        _batchPending = false;
    }

    public void Dispose()
    {
        _walkers?.Dispose();
        // The default material's maps belong to raylib; only the array is ours to free.
        unsafe { RaylibApi.MemFree(_material.Maps); }
        _quads.Dispose();
    }

    private struct DrawItem
    {
        public Renderer renderer;
        /// <summary>Whether <see cref="renderer"/> is a mesh renderer, kept so that grouping draws need not read it.</summary>
        public bool fromMeshRenderer;
        public Mesh? mesh;
        public bool worldSpace;
        public bool facing;
        /// <summary>A camera-facing disc of plain colour, drawn as a quad of the round texture.</summary>
        public bool disc;
        /// <summary>For a disc drawn with its core: the texture holding both; else the plain round one.</summary>
        public Texture? discTexture;
        public Matrix4x4 faced;

        /// <summary>
        /// The model matrix: the one turned to this camera for renderers that face it, none for meshes
        /// built in world space, else the renderer's transform.
        /// </summary>
        public readonly Matrix4x4 World => facing ? faced : worldSpace ? Matrix4x4.Identity : renderer.transform.localToWorldMatrix;
        public Material material;
        /// <summary>The material's look: items of one look and one mesh can be drawn as one.</summary>
        public int look;
        public BlendMode blend;
        public int queue;
        public int order;
        public float depth;
        public bool zwrite;
    }

    private static int OpaqueOrder(in DrawItem a, in DrawItem b)
    {
        int c = a.queue.CompareTo(b.queue);
        if (c != 0) return c;
        c = a.order.CompareTo(b.order);
        if (c != 0) return c;
        // Same look and mesh side by side, so they can be drawn as one; then near first.
        c = a.look.CompareTo(b.look);
        if (c != 0) return c;
        c = (a.mesh is null ? 0 : RuntimeHelpers.GetHashCode(a.mesh)).CompareTo(b.mesh is null ? 0 : RuntimeHelpers.GetHashCode(b.mesh));
        return c != 0 ? c : a.depth.CompareTo(b.depth);
    }

    private static int TransparentOrder(DrawItem a, DrawItem b)
    {
        int c = a.queue.CompareTo(b.queue);
        if (c != 0) return c;
        c = a.order.CompareTo(b.order);
        return c != 0 ? c : b.depth.CompareTo(a.depth); // far first
    }
}
