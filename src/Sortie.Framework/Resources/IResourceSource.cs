namespace Sortie.Framework;

/// <summary>A place resources come from: the built resource folder, or files a test supplies.</summary>
public interface IResourceSource
{
    /// <summary>The files of this source whose resource path (path without extension) is <paramref name="resourcePath"/>.</summary>
    void FindFiles(string resourcePath, List<ResourceFile> results);

    /// <summary>Every file of the source whose resource path starts with the folder (for listings).</summary>
    IEnumerable<ResourceFile> ListFolder(string folder);
}
