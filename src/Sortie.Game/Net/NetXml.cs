using System.Xml;

namespace Sortie.Game.Net;

/// <summary>
/// Reads the "note" elements of the server list and the announcement file. DTDs and external
/// entities are refused, so a downloaded file cannot make the reader fetch or expand anything.
/// </summary>
internal static class NetXml
{
    /// <summary>
    /// For each "note" element in order, the text of the first child of each wanted name; null when
    /// the text is not well-formed XML. The notes may stand under one root element, or side by
    /// side at the top of the file without a root.
    /// </summary>
    public static List<Dictionary<string, string>>? ReadNotes(string content, string[] children)
    {
        var elements = ReadDocument(content) ?? ReadTopLevelNotes(content);
        if (elements == null)
        {
            return null;
        }
        var notes = new List<Dictionary<string, string>>();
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

    private static XmlReaderSettings Settings(ConformanceLevel level) => new()
    {
        ConformanceLevel = level,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        MaxCharactersInDocument = 4 * 1024 * 1024,
    };

    /// <summary>A whole document: its root when that is a note, else the root's note children.</summary>
    private static List<XmlElement>? ReadDocument(string content)
    {
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(content), Settings(ConformanceLevel.Document));
            document.Load(reader);
        }
        catch (XmlException)
        {
            return null;
        }
        if (document.DocumentElement == null)
        {
            return new List<XmlElement>();
        }
        return document.DocumentElement.Name == "note"
            ? [document.DocumentElement]
            : document.DocumentElement.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "note").ToList();
    }

    /// <summary>
    /// Note elements side by side without a root. Only notes may stand at the top, and at least
    /// one must, so plain text or some other page is still a failed load.
    /// </summary>
    private static List<XmlElement>? ReadTopLevelNotes(string content)
    {
        var document = new XmlDocument { XmlResolver = null };
        var notes = new List<XmlElement>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(content), Settings(ConformanceLevel.Fragment));
            reader.MoveToContent();
            while (!reader.EOF)
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Name != "note")
                {
                    return null;
                }
                if (document.ReadNode(reader) is not XmlElement note)
                {
                    return null;
                }
                notes.Add(note);
                reader.MoveToContent();
            }
        }
        catch (XmlException)
        {
            return null;
        }
        return notes.Count > 0 ? notes : null;
    }
}
