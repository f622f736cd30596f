namespace Sortie.ContentTool;

/// <summary>
/// The resource folder being built. Files are only rewritten when their bytes change, so the build
/// stays incremental for whatever reads the folder after it.
/// </summary>
public sealed class OutputFolder(string root)
{
    public string Root { get; } = root;
    public int Written { get; private set; }
    public int Unchanged { get; private set; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, byte[] bytes)
    {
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
