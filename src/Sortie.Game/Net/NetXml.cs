using System.Xml;

namespace Sortie.Game.Net;

/// <summary>
/// Reads the "note" elements of the server list and the announcement file. DTDs and external
/// entities are refused, so a downloaded file cannot make the reader fetch or expand anything.
/// </summary>
internal static class NetXml
{
    /// <summary>For each "note" element in order, the text of the first child of each wanted name; null when the text is not well-formed XML.</summary>
    public static List<Dictionary<string, string>>? ReadNotes(string content, string[] children)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            MaxCharactersInDocument = 4 * 1024 * 1024,
        };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(content), settings);
            document.Load(reader);
        }
        catch (XmlException)
        {
            return null;
        }
        var notes = new List<Dictionary<string, string>>();
        if (document.DocumentElement == null)
        {
            return notes;
        }
        var elements = document.DocumentElement.Name == "note"
            ? [document.DocumentElement]
            : document.DocumentElement.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "note").ToList();
        foreach (var note in elements)
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string name in children)
            {
                // A missing child reads as the empty text.
                values[name] = note.ChildNodes.OfType<XmlElement>().FirstOrDefault(e => e.Name == name)?.InnerText ?? string.Empty;
            }
            notes.Add(values);
        }
        return notes;
    }
}
