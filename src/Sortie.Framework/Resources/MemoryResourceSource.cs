/*
 * Keeps supplied files in a dictionary that Add fills and both lookups read, matching paths by
 * exact case. There is no lock, and Add must not run while a ListFolder result is still being
 * enumerated.
 */
using System.Text;

namespace Sortie.Framework;

/// <summary>Resources held in memory, for tests: added by relative file name ("UI/Panel.template.json").</summary>
public sealed class MemoryResourceSource : IResourceSource
{
    private readonly Dictionary<string, List<ResourceFile>> _files = new(StringComparer.Ordinal);

    public MemoryResourceSource Add(string fileName, string text) => Add(fileName, Encoding.UTF8.GetBytes(text));

    public MemoryResourceSource Add(string fileName, byte[] bytes)
    {
        var (resourcePath, ext) = ResourceFile.Split(fileName);
        // Copied so that later changes to the caller's array do not reach the resource.
        var copy = (byte[])bytes.Clone();
        if (!_files.TryGetValue(resourcePath, out var list)) _files[resourcePath] = list = new List<ResourceFile>(1);
        // Adding the same path and extension again replaces the earlier file, while "UI/Panel.png"
        // and "UI/Panel.txt" stay side by side.
        list.RemoveAll(f => f.extension == ext);
        list.Add(new ResourceFile(resourcePath, ext, "memory:" + fileName, () => copy));
        return this;
    }

    public void FindFiles(string resourcePath, List<ResourceFile> results)
    {
        if (_files.TryGetValue(resourcePath, out var list)) results.AddRange(list);
    }

    public IEnumerable<ResourceFile> ListFolder(string folder)
    {
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        foreach (var (key, list) in _files)
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                foreach (var f in list) yield return f;
    }
}
