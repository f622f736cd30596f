namespace Sortie.Protocol;

/// <summary>
/// Values the client and the server must share: the text of the connection's hail message and
/// the 4-letter product constant of the request digest. The defaults are test values; a
/// deployment supplies its own through a settings file ("key = value" lines).
/// </summary>
public sealed record ProtocolSettings
{
    public const string DefaultHailText = "sortie-local-test-hail-01";
    public const string DefaultProductConstant = "SRTE";

    /// <summary>25 ASCII characters sent in the handshake.</summary>
    public string HailText { get; init; } = DefaultHailText;

    /// <summary>4 ASCII letters mixed into every request digest.</summary>
    public string ProductConstant { get; init; } = DefaultProductConstant;

    public static ProtocolSettings Default { get; } = new();

    /// <summary>Reads "HailText = ..." and "ProductConstant = ..." lines; other lines and '#' comments are ignored.</summary>
    public static ProtocolSettings Parse(string text)
    {
        var settings = new ProtocolSettings();
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                continue;
            }
            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            settings = key switch
            {
                nameof(HailText) => settings with { HailText = value },
                nameof(ProductConstant) => settings with { ProductConstant = value },
                _ => settings,
            };
        }
        settings.Validate();
        return settings;
    }

    /// <summary>Throws when a value breaks what the peer expects.</summary>
    public void Validate()
    {
        if (HailText.Length != 25 || !IsAscii(HailText))
        {
            throw new FormatException("HailText must be 25 ASCII characters.");
        }
        if (ProductConstant.Length != 4 || !ProductConstant.All(char.IsAsciiLetter))
        {
            throw new FormatException("ProductConstant must be 4 ASCII letters.");
        }
    }

    private static bool IsAscii(string text) => text.All(c => c is >= ' ' and <= '~');
}
