namespace Sortie.LocalServer;

/// <summary>One entry of the announcement file.</summary>
public sealed record Announcement(string Title, string Date, string Content);
