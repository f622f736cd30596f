using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

/// <summary>The battle a session is playing, as far as the server has seen it.</summary>
internal sealed class BattleRun
{
    public uint Mode { get; init; }
    public uint Diff { get; init; }
    public uint SectorId { get; init; }

    /// <summary>Began without a departure request: the new player's first battle.</summary>
    public bool Implicit { get; init; }

    /// <summary>
    /// The implicit first battle on a tutorial scene row (type 2): a scripted battle that ends after a
    /// wave or two, so its pass is taken at the wave it reached, once.
    /// </summary>
    public bool Tutorial { get; init; }

    public uint LastWave { get; set; }
    public bool Passed { get; set; }

    /// <summary>The end report 2_3 arrived; the fight record and weapon list may still follow.</summary>
    public bool Ended { get; set; }
    public uint EndWave { get; set; }
    public uint EndGold { get; set; }
    public bool FightRecordSeen { get; set; }
    public int Catches { get; set; }
    public int Revives { get; set; }

    /// <summary>The last catch the server granted, for the skin-value replacement that may follow.</summary>
    public (uint Fighter, uint Skin, List<PKv> Values)? LastCatch { get; set; }
}
