using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Seams;

/// <summary>An inventory screen a reply opens, with what it shows.</summary>
public abstract record InventoryScreen
{
    private InventoryScreen()
    {
    }

    /// <summary>The daily sign-in, over the state the reply has just stored.</summary>
    public sealed record Signin : InventoryScreen;

    /// <summary>One player's card: progress, passed mechas, active count and points, name, rank level and score.</summary>
    public sealed record PlayerCard(List<PDiffProgress> ModeInfo, List<PPassFighter> PassFighter, uint ActiveNum, uint ActivePoint, string Name, uint RankLvl, uint RankScore) : InventoryScreen;

    /// <summary>The reward popup over (goods id, count) pairs.</summary>
    public sealed record Awards(List<uint> Award) : InventoryScreen;
}
