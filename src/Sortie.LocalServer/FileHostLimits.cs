namespace Sortie.LocalServer;

/// <summary>The file host's limits (server settings).</summary>
public sealed class FileHostLimits
{
    /// <summary>Connections open at once over both listeners; those over the cap are closed at once.</summary>
    public int MaxConnections { get; set; } = 64;

    /// <summary>Longest request line, and longest header in all.</summary>
    public int MaxHeaderBytes { get; set; } = 8192;

    /// <summary>Time a client gets to send its request header, and the longest idle time of an open connection.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> naming the first wrong setting.</summary>
    public void Validate()
    {
        if (MaxConnections < 1)
            throw new ArgumentOutOfRangeException(nameof(FileHostLimits), $"Files.MaxConnections must be at least 1 (is {MaxConnections})");
        if (MaxHeaderBytes < 1024)
            throw new ArgumentOutOfRangeException(nameof(FileHostLimits), $"Files.MaxHeaderBytes must be at least 1024 (is {MaxHeaderBytes})");
        if (RequestTimeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(FileHostLimits), $"Files.RequestTimeout must be above zero (is {RequestTimeout})");
    }
}
