using System.Collections.Concurrent;

namespace Sortie.LocalServer;

/// <summary>
/// Fault switches for tests, safe to change while the server runs: version-check answers,
/// login errors, a chosen result code for a chosen message key, delayed and withheld replies.
/// </summary>
public sealed class LocalServerSwitches
{
    private readonly ConcurrentDictionary<int, ushort> _codes = new();
    private readonly ConcurrentDictionary<int, TimeSpan> _delays = new();
    private readonly ConcurrentDictionary<int, byte> _withheld = new();

    /// <summary>Answer to the version check; null answers 0 for the expected version and 102 otherwise.</summary>
    public ushort? VersionCode { get; set; }

    /// <summary>A non-zero result code for every login (1_1).</summary>
    public ushort LoginErrorCode { get; set; }

    /// <summary>The file host answers 404 for the announcement file.</summary>
    public bool WithholdAnnouncements { get; set; }

    /// <summary>Kicks each player right after a successful login.</summary>
    public bool KickAfterLogin { get; set; }

    /// <summary>Replies with the given key carry <paramref name="code"/> as their result code.</summary>
    public void SetCode(int key, ushort code) => _codes[key] = code;

    public void SetDelay(int key, TimeSpan delay) => _delays[key] = delay;

    /// <summary>Replies with the given key are never sent.</summary>
    public void Withhold(int key) => _withheld[key] = 0;

    public void Clear()
    {
        _codes.Clear();
        _delays.Clear();
        _withheld.Clear();
        VersionCode = null;
        LoginErrorCode = 0;
        KickAfterLogin = false;
        WithholdAnnouncements = false;
    }

    internal ushort CodeFor(int key, ushort computed) => _codes.TryGetValue(key, out ushort code) ? code : computed;

    internal TimeSpan DelayFor(int key) => _delays.TryGetValue(key, out var delay) ? delay : TimeSpan.Zero;

    internal bool IsWithheld(int key) => _withheld.ContainsKey(key);
}
