using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

/// <summary>Comments of every area (newest first) and who liked what, as the former "comments.json" held them (read by the import only).</summary>
internal sealed class CommentBoard
{
    public uint NextId { get; set; } = 1;
    public Dictionary<uint, List<PComment>> Areas { get; set; } = new();

    /// <summary>Comment id → ids of the players who liked it (one like each).</summary>
    public Dictionary<uint, List<uint>> Likes { get; set; } = new();
}
