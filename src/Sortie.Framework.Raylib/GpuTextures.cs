/*
 * Turns a framework texture into a GL texture id that a draw can bind. Id is the way in: it reads
 * the GpuTexture record kept in the texture's backendHandle, calls Load when there is none of this
 * instance's, and Update when the version has moved and there are pixels. Load also puts each
 * record in a list, from which Dispose frees the GL textures. All of it calls GL, so it needs
 * raylib's context to be current.
 */
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Uploads the framework's textures on first use (from their file, their encoded bytes or their
/// pixels) and again when their pixels change. A texture that cannot be read is logged once and
/// drawn as white.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly LogService _log;
    private readonly List<GpuTexture> _loaded = new();

    public GpuTextures(LogService log) => _log = log;

    /// <summary>The GL id of raylib's 1 × 1 white texture.</summary>
    public static uint WhiteId => Rlgl.GetTextureIdDefault();

    public uint Id(Texture? texture)
    {
        if (texture is null) return WhiteId;
        // A handle made by another GpuTextures does not count: the texture is loaded again here
        // and its handle replaced.
        if (texture.backendHandle is GpuTexture gpu && gpu.owner == this)
        {
            // Tested before the version, so a failed texture stays white even if its pixels change
            // later.
            if (gpu.failed) return WhiteId;
            if (gpu.version != texture.version && texture.pixels is not null) Update(texture, gpu);
            return gpu.texture.Id;
        }
        var loaded = Load(texture);
        return loaded.failed ? WhiteId : loaded.texture.Id;
    }

    private unsafe GpuTexture Load(Texture texture)
    {
        var gpu = new GpuTexture(this) { version = texture.version };
        // The record is attached before anything can throw, so a failure is remembered and the
        // next Id call neither reads nor logs again.
        texture.backendHandle = gpu;
        _loaded.Add(gpu);
        try
        {
            Texture2D t = default;
            if (texture.pixels is { } pixels)
            {
                // Four bytes a pixel: a 2 × 2 texture needs at least 16. Checked first because
                // raylib reads through a bare pointer.
                if (pixels.Length < texture.width * texture.height * 4) throw new InvalidDataException("pixel buffer smaller than the texture");
                fixed (byte* p = pixels)
                {
                    // The image only borrows the pinned array, so it must not go to UnloadImage,
                    // unlike the decoded one below.
                    var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    t = RaylibApi.LoadTextureFromImage(image);
                }
            }
            else if (texture.sourceFile is { } file)
            {
                t = RaylibApi.LoadTexture(file);
            }
            else if (texture.encoded is { } bytes)
            {
                var image = RaylibApi.LoadImageFromMemory(".png", bytes);
                if (image.Data != null)
                {
                    t = RaylibApi.LoadTextureFromImage(image);
                    RaylibApi.UnloadImage(image);
                }
            }
            // Id 0 is the shared sign of failure: an unreadable file, undecodable bytes or no
            // source at all.
            if (t.Id == 0) throw new InvalidDataException("the image could not be decoded");
            RaylibApi.SetTextureFilter(t, texture.filterPoint ? TextureFilter.Point : TextureFilter.Bilinear);
            RaylibApi.SetTextureWrap(t, TextureWrap.Repeat);
            gpu.texture = t;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            gpu.failed = true;
            _log.Error($"texture '{texture.name}' ({texture.sourceFile ?? "in memory"}) cannot be drawn: {e.Message}");
        }
        return gpu;
    }

    private unsafe void Update(Texture texture, GpuTexture gpu)
    {
        gpu.version = texture.version;
        var pixels = texture.pixels!;
        // UpdateTexture overwrites the whole existing GL texture, so the size must match and the
        // array must cover it.
        if (gpu.texture.Width != texture.width || gpu.texture.Height != texture.height || pixels.Length < texture.width * texture.height * 4) return;
        fixed (byte* p = pixels) RaylibApi.UpdateTexture(gpu.texture, p);
    }

    public void Dispose()
    {
        foreach (var gpu in _loaded)
            if (!gpu.failed && gpu.texture.Id != 0) RaylibApi.UnloadTexture(gpu.texture);
        _loaded.Clear();
    }

    private sealed class GpuTexture
    {
        public GpuTexture(GpuTextures owner) => this.owner = owner;

        public readonly GpuTextures owner;
        public Texture2D texture;
        public int version;
        public bool failed;
    }
}
