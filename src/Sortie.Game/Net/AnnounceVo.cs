namespace Sortie.Game.Net;

/// <summary>One announcement. The two characters backslash and n in <see cref="content"/> stand for a line break.</summary>
public sealed class AnnounceVo
{
    public string title = string.Empty;
    public string date = string.Empty;
    public string content = string.Empty;
    public bool hasRead;
}
