/*
 * Turns seed entries into stored players. Apply collects the seeds of the rules, then those of the
 * file, and handles them in that order: a uid the store already knows is left alone, and the
 * others each get a write of their own. Within that write a new player is made, Fill puts the
 * seed's values over its defaults, and the state is saved under the uid. Fill runs in a fixed
 * order, since its later steps build on lists and counters that its earlier ones set.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Sortie.LocalServer.Store;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Makes the seeded players that are not stored yet: from <see cref="GameRules.Seeds"/> and "seed.json" in the data folder.</summary>
internal static class PlayerSeeds
{
    public const string FileName = "seed.json";

    /// <summary>
    /// Hand-written files may hold comments and trailing commas, but a number in quotes is an
    /// error, and Apply then drops the whole file.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static void Apply(GameContext context)
    {
        var seeds = new List<PlayerSeed>(context.Rules.Seeds);
        string path = Path.Combine(context.Rules.DataFolder, FileName);
        if (File.Exists(path))
        {
            try
            {
                // The list is parsed in full before anything is added, so a broken file
                // contributes no seed. A bare null becomes a JsonException to reach the same
                // handler.
                seeds.AddRange(JsonSerializer.Deserialize<List<PlayerSeed>>(File.ReadAllText(path), Json) ?? throw new JsonException("it holds null"));
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                context.Log($"[seed] {path} could not be read ({ex.Message}); no player seeded from it");
            }
        }
        foreach (var seed in seeds)
        {
            if (seed.Uid.Length == 0 || seed.Uid.Length > 256)
            {
                context.Log("[seed] a seed without a usable uid was skipped");
                continue;
            }
            if (context.Store.FindPlayer(seed.Uid) is uint known)
            {
                context.Log($"[seed] seed {LogTag.Of(seed.Uid)} is player {known} already; left as stored");
                continue;
            }
            try
            {
                // Taking the id, filling and saving share one write. A StoreWriteException ends
                // only this seed; the loop goes on with the next.
                context.Store.Write(writer =>
                {
                    var state = context.Players.NewPlayer(writer.NewPlayerId());
                    Fill(context, state, seed);
                    writer.SavePlayer(state, seed.Uid);
                    context.Log($"[seed] seed {LogTag.Of(seed.Uid)} seeded as player {state.Id}");
                });
            }
            catch (StoreWriteException ex)
            {
                context.Log($"[seed] seed {LogTag.Of(seed.Uid)} could not be stored: {ex.Message}");
            }
        }
    }

    internal static void Fill(GameContext context, PlayerState state, PlayerSeed seed)
    {
        state.HasLoggedIn = !seed.IsNew;
        if (!string.IsNullOrWhiteSpace(seed.Name))
        {
            string name = CheckText(seed.Name, MaxNameLength);
            state.Name = name.Length > 0 ? name : state.Name;
        }
        // A value missing from the seed keeps the new player's default, while an explicit 0 does
        // set 0.
        state.Gold = seed.Gold ?? state.Gold;
        state.Magiccube = seed.Magiccube ?? state.Magiccube;
        state.Rune = seed.Rune ?? state.Rune;
        state.Chips = seed.Chips ?? state.Chips;
        state.Box1 = seed.Box1 ?? state.Box1;
        state.Box2 = seed.Box2 ?? state.Box2;
        // Must come before the loop below, which only finds kinds that are in the player's list.
        RuneModule.ListEveryKind(state, context.Content);
        foreach (var (runeId, copies) in seed.Runes)
        {
            var rune = state.Runes.Find(r => r.id == runeId);
            if (rune == null)
            {
                context.Log($"[seed] seed {LogTag.Of(seed.Uid)}: no rune {runeId} in the content; skipped");
                continue;
            }
            // Each 0 is one copy that sits in no slot. The list stops at 200 entries, so a seed
            // asking for 250 copies gets 200.
            for (uint i = 0; i < copies && rune.ownList.Count < 200; i++)
            {
                rune.ownList.Add(0);
            }
        }
        var order = context.Content.InOpeningOrder(state.Sectors.Select(s => s.sectorID));
        // With SectorsPassed 3 the first three sectors in opening order become active; a number
        // beyond the list opens them all.
        for (int i = 0; i < order.Count && i < seed.SectorsPassed; i++)
        {
            state.Sectors.Find(s => s.sectorID == order[i])!.isActive = true;
        }
        for (int diff = 0; diff < seed.BestWaves.Count && diff < state.Progress.Count; diff++)
        {
            state.Progress[diff] = new PDiffProgress { wave = Math.Min(seed.BestWaves[diff], ServerContent.PassWave) };
        }
        foreach (uint mecha in seed.Mechas)
        {
            var fighter = state.Fighters.Find(f => f.fighterID == mecha);
            if (fighter == null || fighter.skinList.Count == 0)
            {
                context.Log($"[seed] seed {LogTag.Of(seed.Uid)}: no mecha {mecha} in the content; skipped");
                continue;
            }
            fighter.status = StatusOwned;
            fighter.level = Math.Max(fighter.level, 1);
            fighter.skinList[0].isOwn = true;
        }
        foreach (var (goods, count) in seed.Goods)
        {
            // Runs last, so currency goods add to the counters set above: Gold 500 plus 100 of the
            // gold goods gives 600. The list of changed stacks is dropped, as no client is being
            // updated here.
            context.Rewards.GrantOne(state, goods, count, new List<PGoods>());
        }
    }
}
