namespace Sortie.ContentTool;

/// <summary>Turns the content sources into the resource folder the client loads from.</summary>
public static class ContentBuilder
{
    public static void Build(string contentDir, string outputDir, TextWriter log)
    {
        if (!Directory.Exists(contentDir))
            throw new ContentException($"content folder not found: {contentDir}");
        Directory.CreateDirectory(outputDir);
        int copied = 0;
        foreach (string source in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(contentDir, source);
            string target = Path.Combine(outputDir, relative);
            if (File.Exists(target) && File.GetLastWriteTimeUtc(target) >= File.GetLastWriteTimeUtc(source))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
            copied++;
        }
        log.WriteLine($"content: {copied} file(s) written to {outputDir}");
    }
}
