/*
 * Checks how host names become addresses, how a host is cut out of a URL and which HTTP addresses
 * are turned down. Lookups run against FakeDns, which returns a fixed list or throws, so the
 * IPNetworkManager results depend only on the order and family of that list. Log lines are read
 * from the HeadlessHost that each test instance owns.
 */
using System.Net;
using System.Net.Sockets;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;

namespace Sortie.Game.Tests.Net;

public sealed class AddressHelpersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class FakeDns(params IPAddress[] addresses) : IIPNetworkFactory
    {
        public bool Fail { get; init; }

        /// <summary>
        /// The name asked for is ignored. Fail throws the exception type that a real failed lookup
        /// gives, and GetHostAddresses goes through here, so it fails the same way.
        /// </summary>
        public IPHostEntry GetHostEntry(string hostNameOrAddress) =>
            Fail ? throw new SocketException((int)SocketError.HostNotFound) : new IPHostEntry { AddressList = addresses };

        public IPAddress[] GetHostAddresses(string hostNameOrAddress) => GetHostEntry(hostNameOrAddress).AddressList;
    }

    [Fact]
    public void The_first_address_of_the_family_or_the_any_address()
    {
        var manager = new IPNetworkManager(new FakeDns(IPAddress.Parse("::1"), IPAddress.Parse("127.0.0.2"), IPAddress.Parse("127.0.0.1")));
        Assert.Equal(IPAddress.Parse("127.0.0.2"), manager.GetHostAddressForType("x", IPProtocol.IPv4));
        Assert.Equal(IPAddress.IPv6Loopback, manager.GetHostAddressForType("x", IPProtocol.IPv6));
        // IPv4 wins although the list starts with an IPv6 address.
        Assert.Equal(IPProtocol.IPv4, manager.GetNetworkProtocolsFromDNS("x"));

        var v6only = new IPNetworkManager(new FakeDns(IPAddress.IPv6Loopback));
        Assert.Equal(IPAddress.Any, v6only.GetHostAddressForType("x", IPProtocol.IPv4));
        Assert.Equal(IPProtocol.IPv6, v6only.GetNetworkProtocolsFromDNS("x"));
        // An empty list yields IPv6, whereas a lookup that throws yields IPv4, as the next test
        // shows.
        Assert.Equal(IPProtocol.IPv6, new IPNetworkManager(new FakeDns()).GetNetworkProtocolsFromDNS("x"));
    }

    [Fact]
    public void A_failing_lookup_logs_and_falls_back()
    {
        var manager = new IPNetworkManager(new FakeDns { Fail = true });
        Assert.Equal(IPAddress.IPv6Any, manager.GetHostAddressForType("nowhere", IPProtocol.IPv6));
        Assert.Equal(IPProtocol.IPv4, manager.GetNetworkProtocolsFromDNS("nowhere"));
        Assert.True(_host.log.Contains("GetHostAddressForType cannot DNS host \"nowhere\"", Sortie.Framework.LogLevel.Warning));
        Assert.True(_host.log.Contains("GetNetworkProtocolsFromDNS cannot DNS host \"nowhere\"", Sortie.Framework.LogLevel.Warning));
    }

    /// <summary>
    /// A scheme is skipped before the colon is searched for, and a bare name without any colon
    /// comes back whole.
    /// </summary>
    [Theory]
    [InlineData("https://files.example.invalid:8443/list", "files.example.invalid")]
    [InlineData("http://127.0.0.1:80", "127.0.0.1")]
    [InlineData("host.example.invalid", "host.example.invalid")]
    public void The_host_of_a_url_stands_before_the_first_colon(string url, string host)
    {
        Assert.Equal(host, new IPNetworkManager(new IPNetworkFactory()).GetHost(url));
    }

    [Theory]
    [InlineData("http://files.example.invalid/x")]
    [InlineData("file:///etc/hostname")]
    public void Plain_requests_beyond_loopback_are_refused(string url)
    {
        Assert.Equal(string.Empty, HttpHelper.HttpGet(url, "a=1"));
        Assert.Equal(string.Empty, HttpHelper.HttpPost(url, "password=secret"));
        Assert.True(_host.log.Contains("HTTP address refused", Sortie.Framework.LogLevel.Error));
        // The refusal is logged without the posted body, because that can hold a password.
        Assert.False(_host.log.Contains("secret"));
    }
}
