namespace Sortie.ContentTool.Fonts;

internal static class FontMetricsWriter
{
    public static byte[] Write(string file, byte[] font) => [];
}
