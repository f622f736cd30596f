using Sortie.Protocol.Records;

namespace Sortie.Game.Net.Seams;

/// <summary>A mecha screen a reply opens, with what it shows.</summary>
public abstract record MechaScreen
{
    private MechaScreen()
    {
    }

    /// <summary>The weapon handbook in list mode.</summary>
    public sealed record Handbook : MechaScreen;

    /// <summary>The mecha card on a fighter and skin; <paramref name="OtherValue"/> are a caught copy's extra values, null when not a catch.</summary>
    public sealed record Card(uint Id, uint Skin, bool IsCatch, List<PKv>? OtherValue) : MechaScreen;
}
