using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

/// <summary>
/// Everything the server keeps about one player, stored as one JSON file. The protocol records are
/// kept as they travel, so a push is the stored list itself.
/// </summary>
internal sealed class PlayerState
{
    public const int CurrentFormat = 1;

    public int Format { get; set; } = CurrentFormat;
    public uint Id { get; set; }
    public string Name { get; set; } = string.Empty;
    public string BoundAccount { get; set; } = string.Empty;
    public long RegistTime { get; set; }
    public bool HasLoggedIn { get; set; }

    public uint Gold { get; set; }
    public int Magiccube { get; set; }
    public int Stamina { get; set; } = 100;
    public uint Rune { get; set; }
    public uint Chips { get; set; }
    public uint TotalPlay { get; set; }

    /// <summary>Day number (days since year 1, UTC) of the daily counters below.</summary>
    public long Day { get; set; }
    public uint TodayGold { get; set; }
    public bool SignedToday { get; set; }
    public uint SignDate { get; set; }
    public uint ExploreNum { get; set; }
    public uint TodayRewards { get; set; }

    public List<PSector> Sectors { get; set; } = new();
    public List<PFighter> Fighters { get; set; } = new();
    public List<PGoods> Goods { get; set; } = new();
    public List<PRune> Runes { get; set; } = new();
    public List<PMail> Mails { get; set; } = new();
    public List<PTask> Tasks { get; set; } = new();
    public List<PKv> Achieve { get; set; } = new();
    public List<uint> Career { get; set; } = new();
    public List<PHandbook> Handbooks { get; set; } = new();

    /// <summary>Best run per difficulty (index = difficulty 0..6).</summary>
    public List<PDiffProgress> Progress { get; set; } = new();
    public List<PPassFighter> PassFighters { get; set; } = new();

    public List<uint> Affix { get; set; } = new();
    public uint AffixCreateNum { get; set; }
    public uint AffixRefreshNum { get; set; }
    public uint Box1 { get; set; }
    public uint Box2 { get; set; }

    public bool HasShare { get; set; }
    public string Friend { get; set; } = string.Empty;
    public uint TotalRewards { get; set; }
    public List<string> UsedGiftCodes { get; set; } = new();
    public uint NextMailId { get; set; } = 1;

    /// <summary>Weapon skins granted since the last push (key weapon, val skin); never stored.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<PKv> NewWeaponSkins { get; } = new();
}
