/*
 * Feeds material files held in memory to a headless host and loads them through its run's
 * resources. A test first adds its files to the source, then loads by path without the extension.
 * It checks either the finished Material or the null result together with the error in the host's
 * log. xUnit builds a new instance for each case, so neither files nor log entries carry over.
 */
using System.Numerics;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Raylib.Tests;

public sealed class MaterialLoaderTests : IDisposable
{
    /// <summary>
    /// The host reads from this same source, so files added after the host is built are still
    /// found.
    /// </summary>
    private readonly MemoryResourceSource _files = new();
    private readonly HeadlessHost _host;

    public MaterialLoaderTests()
    {
        _host = new HeadlessHost(new HeadlessOptions { Resources = _files });
    }

    [Fact]
    public void EveryPartOfAMaterialFileIsRead()
    {
        // A 2 × 2 image needs 2 * 2 * 4 = 16 bytes of RGBA; the size is checked again through
        // mainTexture.
        _files.Add("Tex/glow.png", PngEncoder.Encode(2, 2, new byte[16]));
        _files.Add("Mat/glow.mat", """
            { "shader": "Unlit/Additive", "blend": "Additive", "renderQueue": 3000,
              "colors": { "_Color": "#3CE0FF80", "_EmissionColor": [1, 0.5, 0] },
              "floats": { "_Pulse": 2.5 },
              "vectors": { "_ClipRange0": [1, 2, 0.5, -4] },
              "textures": { "_MainTex": { "res": "Tex/glow", "offset": [0.25, 0], "scale": [0.5, 1] } } }
            """);
        var m = _host.run.resources.Load<Material>("Mat/glow")!;
        Assert.Equal(("Unlit/Additive", BlendMode.Additive, 3000), (m.shaderName, m.blendMode, m.renderQueue));
        Assert.Equal(Color.FromBytes(0x3C, 0xE0, 0xFF, 0x80), m.color);
        // The file gives three numbers only, so alpha must come out as 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), m.GetColor(Material.EmissionProperty));
        Assert.Equal(2.5f, m.GetFloat("_Pulse"));
        Assert.Equal(new Vector4(1, 2, 0.5f, -4), m.GetVector("_ClipRange0"));
        // The copy constructor has to carry the named vectors over as well.
        Assert.Equal(new Vector4(1, 2, 0.5f, -4), new Material(m).GetVector("_ClipRange0"));
        Assert.Equal((2, 2), (m.mainTexture!.width, m.mainTexture.height));
        Assert.Equal((new Vector2(0.25f, 0), new Vector2(0.5f, 1)), (m.mainTextureOffset, m.mainTextureScale));
    }

    /// <summary>
    /// The "7" case matters because .NET's enum parsing takes numeric text, so a plain parse would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("{ \"blend\": \"Glow\" }", "blend 'Glow' is not one of Opaque, Alpha, Additive")]
    [InlineData("{ \"blend\": \"7\" }", "blend '7' is not one of")]
    [InlineData("{ \"colour\": {} }", "unknown property 'colour' of a material")]
    [InlineData("{ \"colors\": { \"_Color\": \"red\" } }", "colour '_Color' must be")]
    [InlineData("{ \"colors\": [] }", "'colors' must be an object")]
    [InlineData("{ \"vectors\": { \"_ClipRange0\": [1, 1, 1] } }", "vector '_ClipRange0' must be [x, y, z, w]")]
    [InlineData("{ \"vectors\": { \"_ClipRange0\": [1, 1, 1, \"a\"] } }", "vector '_ClipRange0' must be [x, y, z, w]")]
    [InlineData("{ \"shader\": ", "malformed material")]
    [InlineData("[1, 2]", "a material file holds one object")]
    public void BadMaterialFilesAreLoggedAndGiveNull(string json, string message)
    {
        _files.Add("Mat/bad.mat", json);
        Assert.Null(_host.run.resources.Load<Material>("Mat/bad"));
        // The null alone would not tell which rule refused the file, so the message is checked
        // too; a failure prints the whole log.
        Assert.True(_host.log.Contains(message, LogLevel.Error), string.Join("\n", _host.log.Entries));
    }

    [Fact]
    public void AMissingTextureIsLoggedAndTheMaterialStillLoads()
    {
        _files.Add("Mat/plain.mat", "{ \"textures\": { \"_MainTex\": \"Tex/nowhere\" } }");
        var m = _host.run.resources.Load<Material>("Mat/plain")!;
        Assert.Null(m.mainTexture);
        Assert.True(_host.log.Contains("texture 'Tex/nowhere' for _MainTex not found", LogLevel.Error));
    }

    public void Dispose() => _host.Dispose();
}
