/*
 * Tests the HTTP file host of a LocalServerHost with real requests over loopback. The test
 * framework builds the class anew for each test case, so the constructor starts a fresh server and
 * Dispose stops it and clears its data folder. Most tests fetch text by path, let Notes turn the
 * XML into dictionaries and compare these with the options the constructor passed in. Requests
 * that HttpClient would not send in that form are written as raw bytes to the HTTP port.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Xml;

namespace Sortie.LocalServer.Tests;

public sealed class FileHostTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-filehost-" + Guid.NewGuid().ToString("N"));
    private readonly LocalServerHost _host;

    /// <summary>
    /// The server name holds markup characters, so the list test passes only if the host escapes
    /// them in its XML. The announcement text holds a backslash followed by an n, two characters
    /// and not a line break, and it must come back just so.
    /// </summary>
    public FileHostTests() => _host = LocalServerHost.Start(new LocalServerOptions
    {
        AccountPort = 0,
        Game = new GameRules { DataFolder = _folder, ContentFolder = null },
        ServerName = "Test <&> server",
        Announcements = [new("News", "2026-02-03", "First\\nSecond"), new("More", "2026-02-04", "Text")],
        Log = _ => { },
    });

    /// <summary>
    /// One client serves all test cases, while the host differs per case. The five-second timeout
    /// turns a host that hangs into a failed test.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    public void Dispose()
    {
        // The host stops first, so that nothing still writes to the folder while it is deleted.
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static List<Dictionary<string, string>> Notes(string xml)
    {
        // With DTDs prohibited the reader throws on a document type declaration, so an answer that
        // carries one fails the test.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        var document = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(xml), settings))
        {
            document.Load(reader);
        }
        // InnerText undoes the escaping, so values compare as plain text. ToDictionary throws when
        // a note holds two children of the same name, which makes a duplicate field a failure too.
        return document.DocumentElement!.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "note")
            .Select(note => note.ChildNodes.OfType<XmlElement>().ToDictionary(c => c.Name, c => c.InnerText))
            .ToList();
    }

    [Theory]
    [InlineData("/1_14/server_debug.txt?12345")]
    [InlineData("/1_14/server_release.txt?1")]
    public async System.Threading.Tasks.Task The_server_list_points_at_the_game_server(string path)
    {
        // The path carries a query that differs between the cases, yet the same single note is
        // expected: the query must not affect which file is found.
        string xml = await Http.GetStringAsync(_host.FileHostUrl + path);
        var note = Assert.Single(Notes(xml));
        Assert.Equal("Test <&> server", note["name"]);
        Assert.Equal(_host.GamePort.ToString(), note["port"]);
        Assert.Equal("127.0.0.1", note["ip"]);
        Assert.Equal("0", note["status"]);
    }

    [Fact]
    public async System.Threading.Tasks.Task The_announcements_are_served_in_order()
    {
        string xml = await Http.GetStringAsync(_host.FileHostUrl + "/1_2/Announcement.txt?99");
        var notes = Notes(xml);
        Assert.Equal(["News", "More"], notes.Select(n => n["title"]));
        Assert.Equal("First\\nSecond", notes[0]["content"]);
    }

    [Theory]
    [InlineData("/1_14/../../etc/passwd", HttpStatusCode.NotFound)]
    [InlineData("/1_14/server_debug.txt/", HttpStatusCode.NotFound)]
    [InlineData("/", HttpStatusCode.NotFound)]
    public async System.Threading.Tasks.Task Other_paths_are_not_found(string path, HttpStatusCode expected)
    {
        // Uri folds dot segments before sending, so the first case reaches the host as
        // /etc/passwd. The second differs from a served path only by its trailing slash.
        using var response = await Http.GetAsync(_host.FileHostUrl + path);
        Assert.Equal(expected, response.StatusCode);
    }

    [Theory]
    [InlineData("POST /1_2/Announcement.txt HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 0\r\n\r\n", "405")]
    [InlineData("DELETE /1_14/server_debug.txt HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n", "405")]
    [InlineData("GET /1_2/Announcement.txt HTTP/1.1\r\n\r\n", "400")] // HTTP/1.1 without a Host header
    [InlineData("garbage\r\n\r\n", "400")]
    public void Odd_requests_get_an_error_status(string request, string status)
    {
        using var tcp = new TcpClient();
        tcp.Connect(IPAddress.Loopback, _host.HttpPort);
        var stream = tcp.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream);
        // Only the status line is read, so the test does not depend on whether the host closes the
        // connection or sends a body.
        Assert.StartsWith($"HTTP/1.1 {status}", reader.ReadLine());
    }

    [Fact]
    public void The_blocking_helpers_reach_the_file_host_on_loopback()
    {
        string xml = Sortie.Game.Net.HttpHelper.HttpGet(_host.FileHostUrl + "/1_2/Announcement.txt", "7");
        Assert.Equal(["News", "More"], Notes(xml).Select(n => n["title"]));
        // For a refused POST the helper hands back the reason phrase of the 405 as its result
        // instead of throwing, and the test pins that.
        Assert.Equal("Method Not Allowed", Sortie.Game.Net.HttpHelper.HttpPost(_host.FileHostUrl + "/1_2/Announcement.txt", "a=1"));
    }
}
