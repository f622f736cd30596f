using Sortie.Data;

namespace Sortie.ContentTool.Fonts;

/// <summary>Writes the metrics table of a font file in the format <see cref="FontMetrics"/> reads.</summary>
public static class FontMetricsWriter
{
    public static byte[] Write(string file, byte[] fontFile)
    {
        var m = TrueTypeReader.Read(file, fontFile);
        var metrics = new FontMetrics(m.UnitsPerEm, m.Ascent, m.Descent, m.LineGap, m.DefaultAdvance, new Dictionary<int, ushort>(m.Advances));
        return metrics.ToBytes();
    }
}
