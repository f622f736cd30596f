using System.Globalization;
using System.Xml.Linq;

namespace Sortie.LocalServer;

/// <summary>The server list and the announcement file, built as the client reads them: "note" elements under one root.</summary>
internal static class FileDocuments
{
    public const string ServerListDebug = "/1_14/server_debug.txt";
    public const string ServerListRelease = "/1_14/server_release.txt";
    public const string AnnouncementPath = "/1_2/Announcement.txt";

    public static string ServerList(LocalServerOptions options, int gamePort)
    {
        var note = new XElement("note",
            new XElement("name", options.ServerName),
            new XElement("port", gamePort.ToString(CultureInfo.InvariantCulture)),
            new XElement("ip", "127.0.0.1"),
            new XElement("ipvalue", "127.0.0.1"),
            new XElement("status", options.ServerStatus.ToString(CultureInfo.InvariantCulture)),
            new XElement("content", options.ServerStatusContent));
        return new XDeclaration("1.0", "utf-8", null) + "\n" + new XElement("root", note);
    }

    public static string Announcements(LocalServerOptions options)
    {
        var root = new XElement("root");
        foreach (var announcement in options.Announcements)
        {
            root.Add(new XElement("note",
                new XElement("title", announcement.Title),
                new XElement("date", announcement.Date),
                new XElement("content", announcement.Content)));
        }
        return new XDeclaration("1.0", "utf-8", null) + "\n" + root;
    }
}
