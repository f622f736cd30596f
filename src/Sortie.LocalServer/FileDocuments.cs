/*
 * Builds the texts that FileHost can hand out, as complete strings in memory. ServerList and
 * Announcements turn the server options into XML anew on each call, while Terms and Service are
 * made once by Page, when the class is initialised. FileHost tells the pages from the XML by their
 * HtmlStart alone.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Sortie.LocalServer;

/// <summary>
/// The server list and the announcement file, built as the client reads them ("note" elements
/// under one root), and the terms and service pages the client opens in the browser.
/// </summary>
internal static class FileDocuments
{
    public const string ServerListDebug = "/1_14/server_debug.txt";
    public const string ServerListRelease = "/1_14/server_release.txt";
    public const string AnnouncementPath = "/1_2/Announcement.txt";
    public const string TermsPath = "/yhfwxy";
    public const string ServicePath = "/kefu";
    /// <summary>
    /// FileHost sends a document that starts with exactly this as text/html and any other as
    /// text/xml, so a page must begin with it.
    /// </summary>
    public const string HtmlStart = "<!DOCTYPE html>";

    public static readonly string Terms = Page("Terms of service",
        "<p>This is the local server of Sortie, running on your own computer. It keeps your accounts and your progress in its data folder and sends nothing anywhere else.</p>"
        + "<p>Accounts of this server exist only here. Guest accounts are tied to this device; give a guest a name and a password to keep it when the device's data is lost.</p>");

    public static readonly string Service = Page("Player service",
        "<p>The local server has no staff. Problems with the game go to the project's issue tracker; the log of the game and of the server is in the terminal that started them.</p>");

    /// <summary>
    /// Title and body go in as they are, without escaping, so both must already be valid HTML.
    /// </summary>
    private static string Page(string title, string body) =>
        $"{HtmlStart}\n<html><head><meta charset=\"utf-8\"><title>{title}</title></head><body style=\"background:#0B1530;color:#E8F0FF;font-family:sans-serif;max-width:40em;margin:2em auto\"><h1>{title}</h1>{body}</body></html>\n";

    public static string ServerList(LocalServerOptions options, int gamePort)
    {
        // XElement escapes the values, so a server name with an ampersand in it still gives
        // well-formed XML.
        var note = new XElement("note",
            new XElement("name", options.ServerName),
            new XElement("port", gamePort.ToString(CultureInfo.InvariantCulture)),
            new XElement("ip", "127.0.0.1"),
            new XElement("ipvalue", "127.0.0.1"),
            new XElement("status", options.ServerStatus.ToString(CultureInfo.InvariantCulture)),
            new XElement("content", options.ServerStatusContent));
        // ToString of an XElement writes no declaration, so it is put in front by hand.
        return new XDeclaration("1.0", "utf-8", null) + "\n" + new XElement("root", note);
    }

    /// <summary>
    /// With no announcements the result is still a well-formed document, with an empty root.
    /// </summary>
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
