/*
 * Finds disk files by exact resource path or by folder prefix. Both lookups go through Index,
 * which walks the root on first use and keeps the result until Refresh drops it. Only paths are
 * kept; the bytes are read from disk on each read. The lock covers building and dropping the
 * index, and a finished index is not changed, so lookups use it outside the lock.
 */
namespace Sortie.Framework;

/// <summary>Resources from a folder on disk, indexed once by resource path.</summary>
public sealed class FolderResourceSource : IResourceSource
{
    private readonly string _root;
    private Dictionary<string, List<ResourceFile>>? _index;
    private readonly object _gate = new();

    public FolderResourceSource(string root) => _root = Path.GetFullPath(root);

    public string root => _root;

    public void FindFiles(string resourcePath, List<ResourceFile> results)
    {
        if (Index().TryGetValue(resourcePath, out var files)) results.AddRange(files);
    }

    public IEnumerable<ResourceFile> ListFolder(string folder)
    {
        // The added slash keeps "UI" from matching "UIExtra/Panel"; an empty folder matches every
        // key.
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        foreach (var (key, files) in Index())
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                foreach (var f in files) yield return f;
    }

    /// <summary>Forgets the index, so files added since are found.</summary>
    public void Refresh()
    {
        lock (_gate) _index = null;
    }

    private Dictionary<string, List<ResourceFile>> Index()
    {
        lock (_gate)
        {
            if (_index is not null) return _index;
            var index = new Dictionary<string, List<ResourceFile>>(StringComparer.Ordinal);
            // A missing root gives an empty index, which is kept until Refresh like any other.
            if (Directory.Exists(_root))
            {
                foreach (var file in Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories))
                {
                    var relative = Path.GetRelativePath(_root, file);
                    if (Path.GetFileName(relative).StartsWith('.')) continue;
                    var (resourcePath, ext) = ResourceFile.Split(relative);
                    string full = file;
                    // Files differing only in extension share a key: "UI/Icon.png" and
                    // "UI/Icon.txt" both go under "UI/Icon".
                    if (!index.TryGetValue(resourcePath, out var list)) index[resourcePath] = list = new List<ResourceFile>(1);
                    list.Add(new ResourceFile(resourcePath, ext, full, () => File.ReadAllBytes(full)));
                }
            }
            _index = index;
            return index;
        }
    }
}
