namespace Sortie.ContentTool;

/// <summary>
/// The resource folder being built. Files are only rewritten when their bytes change, so the build
/// stays incremental for whatever reads the folder after it; files no source produces any more
/// are removed at the end.
/// </summary>
public sealed class OutputFolder(string root)
{
    /// <summary>The file that marks a folder as built by this tool.</summary>
    public const string Marker = ".content-tool";

    private readonly HashSet<string> _produced = new(StringComparer.Ordinal);

    public string Root { get; } = root;
    public int Written { get; private set; }
    public int Unchanged { get; private set; }
    public int Removed { get; private set; }

    /// <summary>Deletes every file of the folder that this build did not produce (the build's stamp file stays).</summary>
    public void RemoveStale()
    {
        foreach (string file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).ToList())
        {
            string relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (_produced.Contains(relative) || relative == ".built") continue;
            File.Delete(file);
            Removed++;
        }
        foreach (string dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length).ToList())
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
    }

    // One output, one source: a committed file whose output the tool also draws would be
    // silently replaced by whichever came last.
    private void Claim(string relative)
    {
        if (!_produced.Add(relative))
            throw new ContentException($"{relative}: two sources build this file (a committed file and one the tool draws or converts); remove one of them");
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, byte[] bytes)
    {
        Claim(relative);
        string target = PathOf(relative);
        if (File.Exists(target) && new FileInfo(target).Length == bytes.Length && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
        {
            Unchanged++;
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temp = target + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, target, overwrite: true);
        Written++;
    }

    public void Copy(string relative, string source)
    {
        Claim(relative);
        string target = PathOf(relative);
        if (File.Exists(target) && File.GetLastWriteTimeUtc(target) >= File.GetLastWriteTimeUtc(source)
            && new FileInfo(target).Length == new FileInfo(source).Length)
        {
            Unchanged++;
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, overwrite: true);
        Written++;
    }
}
