using System.Text.Json;
using System.Text.Json.Serialization;
using Sortie.LocalServer.Store;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>
/// A player made ready before anyone logs in, for screenshots and end-to-end tests: a new player's
/// state with the given money, passed sectors, best waves, mechas and goods. Keyed by the platform
/// user id the client logs in with.
/// </summary>
public sealed class PlayerSeed
{
    public string Uid { get; set; } = string.Empty;
    public string? Name { get; set; }

    /// <summary>False (the default) makes a returning player, who skips what a first login shows.</summary>
    public bool IsNew { get; set; }

    public uint? Gold { get; set; }
    public int? Magiccube { get; set; }
    public uint? Rune { get; set; }
    public uint? Chips { get; set; }

    /// <summary>How many of the open sectors, in the order they open (21, 11, 12 …), count as passed.</summary>
    public int SectorsPassed { get; set; }

    /// <summary>Best wave per difficulty, from difficulty 0 (at most the pass wave 25).</summary>
    public List<uint> BestWaves { get; set; } = new();

    /// <summary>Mecha ids owned besides the starter, each with its first skin.</summary>
    public List<uint> Mechas { get; set; } = new();

    /// <summary>Goods id → count, given as the store would give them.</summary>
    public Dictionary<uint, uint> Goods { get; set; } = new();

    /// <summary>Mecha-part chests and rune chests held.</summary>
    public uint? Box1 { get; set; }
    public uint? Box2 { get; set; }

    /// <summary>Rune id → free copies in the bag; an id the rune table lacks is skipped.</summary>
    public Dictionary<uint, uint> Runes { get; set; } = new();
}
