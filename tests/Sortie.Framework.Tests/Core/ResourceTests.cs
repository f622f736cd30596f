/*
 * Covers how resource paths map to files and how Resources finds, caches, unloads and loads them,
 * at once or over a frame. Tests that load build a HeadlessHost with either a disk root or a
 * MemoryResourceSource, then call the static Resources methods, which use that host's run.
 * Failures are expected as a null asset plus a log entry, not as an exception.
 */
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public sealed class ResourceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sortie-res-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the disk test creates this directory, but Dispose runs after every test; the
        // resulting DirectoryNotFoundException is an IOException and is ignored here.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Two-part kinds such as ".template.json" are cut off whole, while a plain ".json" loses just
    /// that. Extensions come back in lower case, backslashes become slashes, and a dot in a folder
    /// name ("a.b/c") starts no extension.
    /// </summary>
    public static TheoryData<string, string, string> FileNames => new()
    {
        { "UI/LoginPanel.template.json", "UI/LoginPanel", ".template.json" },
        { "Scenes/main.scene.json", "Scenes/main", ".scene.json" },
        { "Font/Lucida Grande.font.json", "Font/Lucida Grande", ".font.json" },
        { "Music/BMG/ms_zhandou_1.WAV", "Music/BMG/ms_zhandou_1", ".wav" },
        { "Config/config.json", "Config/config", ".json" },
        { "Tables/monster.bytes", "Tables/monster", ".bytes" },
        { "Tables\\dos.txt", "Tables/dos", ".txt" },
        { "Words/ZH", "Words/ZH", "" },
        { "a.b/c", "a.b/c", "" },
    };

    [Theory]
    [MemberData(nameof(FileNames))]
    public void AResourcePathIsTheFilePathWithoutItsKindExtension(string file, string path, string extension)
    {
        Assert.Equal((path, extension), ResourceFile.Split(file));
    }

    [Fact]
    public void FilesOnDiskLoadByPathAreCachedAndAddedSourcesComeFirst()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Config"));
        // The text begins with a byte order mark, which must not show up in the loaded asset.
        File.WriteAllText(Path.Combine(_root, "Config", "hello.txt"), "\uFEFFfrom disk");
        File.WriteAllText(Path.Combine(_root, "Config", ".hidden.txt"), "hidden");
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoot = _root });
        var text = Resources.Load<TextAsset>("Config/hello")!;
        Assert.Equal("from disk", text.text);
        Assert.Equal("Config/hello", text.resourcePath);
        // A leading slash is ignored, so this finds the cached object under the same key.
        Assert.Same(text, Resources.Load<TextAsset>("/Config/hello"));
        // Both files exist on disk, yet a name starting with a dot and a path with ".." give null.
        Assert.Null(Resources.Load<TextAsset>("Config/.hidden"));
        Assert.Null(Resources.Load<TextAsset>("Config/../Config/hello"));
        // The local variable does not keep the asset cached: the next load makes a new object.
        Resources.UnloadUnusedAssets();
        Assert.NotSame(text, Resources.Load<TextAsset>("Config/hello"));
        host.run.resources.AddSource(new MemoryResourceSource().Add("Config/hello.txt", "from memory"));
        // Drops the cached disk copy, so the next load has to go through the sources again and
        // meets the added one first.
        Resources.UnloadUnusedAssets();
        Assert.Equal("from memory", Resources.Load<TextAsset>("Config/hello")!.text);
    }

    [Fact]
    public void AMissingPathIsNullQuietlyAndAnUnreadableFileIsNullWithAnErrorNamingIt()
    {
        var files = new MemoryResourceSource().Add("Tex/broken.png", "this is not a png");
        using var host = new HeadlessHost(new HeadlessOptions { Resources = files });
        Assert.Null(Resources.Load<TextAsset>("No/Such/Thing"));
        Assert.DoesNotContain(host.log.Entries, e => e.Level == LogLevel.Error);
        Assert.Null(Resources.Load<Texture>("Tex/broken"));
        Assert.True(host.log.Contains("Tex/broken.png: not a PNG image", LogLevel.Error));
    }

    [Fact]
    public void AnAsyncLoadCompletesOnTheNextFrameAndARoutineCanWaitForIt()
    {
        var files = new MemoryResourceSource().Add("Music/Effect/sy_tishi1.txt", "beep");
        using var host = new HeadlessHost(new HeadlessOptions { Resources = files });
        var request = Resources.LoadAsync<TextAsset>("Music/Effect/sy_tishi1");
        var missing = Resources.LoadAsync<TextAsset>("Music/Effect/none");
        bool handled = false;
        request.completed += _ => handled = true;
        Assert.False(request.isDone);
        // One step completes both requests; the missing one ends with a null asset instead of
        // staying pending.
        host.Step();
        Assert.True(request.isDone && handled);
        Assert.Equal("beep", ((TextAsset)request.asset!).text);
        Assert.True(missing.isDone);
        Assert.Null(missing.asset);
    }

    private sealed class Shaky : Asset;

    private sealed class ShakyLoader : IAssetLoader
    {
        public Type AssetType => typeof(Shaky);

        public bool Accepts(string extension) => extension == ".shaky";

        /// <summary>
        /// GetString throws InvalidOperationException on a JSON number, so a file with size 5 fails
        /// inside the loader.
        /// </summary>
        public object Load(ResourceFile file, ResourceService resources) =>
            System.Text.Json.JsonDocument.Parse(file.ReadAllBytes()).RootElement.GetProperty("size").GetString()!.Length > 0 ? new Shaky() : throw new InvalidOperationException();
    }

    [Fact]
    public void ALoaderFailingOnABadFileGivesNullAndAnErrorNotACrash()
    {
        var files = new MemoryResourceSource().Add("Odd/thing.shaky", "{ \"size\": 5 }");
        using var host = new HeadlessHost(new HeadlessOptions { Resources = files });
        host.run.resources.AddLoader(new ShakyLoader());
        Assert.Null(Resources.Load<Shaky>("Odd/thing"));
        Assert.True(host.log.Contains("memory:Odd/thing.shaky: cannot be read as Shaky", LogLevel.Error));
        // The same failure through the async path must still complete the request, or a routine
        // waiting for it would hang.
        var request = Resources.LoadAsync<Shaky>("Odd/thing");
        host.Step();
        Assert.True(request.isDone);
        Assert.Null(request.asset);
    }
}
