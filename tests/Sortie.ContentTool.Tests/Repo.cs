/*
 * Finds the repository root by walking up from the test binaries to the folder that holds
 * Sortie.slnx, and gives tests uniquely named scratch folders that are deleted on dispose.
 */
namespace Sortie.ContentTool.Tests;

/// <summary>Paths of the repository the tests run in, and scratch folders that clean up after themselves.</summary>
internal static class Repo
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}

public sealed class TempDir : IDisposable
{
    /// <summary>
    /// The initializer of Path runs before this body, so the name is already set when the folder is
    /// created.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sortie-" + Guid.NewGuid().ToString("N"));

    public string Write(string relative, string text)
    {
        string file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // Only IOException is swallowed: a file still held open leaves the folder behind without
        // failing the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
