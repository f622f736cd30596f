namespace Sortie.ContentTool;

/// <summary>A content source that cannot be built; the message names the file and the place.</summary>
public sealed class ContentException(string message) : Exception(message);
