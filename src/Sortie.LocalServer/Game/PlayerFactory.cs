using System.Globalization;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>The state of a new player, and the counters an older stored state lacks.</summary>
internal sealed class PlayerFactory(GameContext context)
{
    private readonly GameContext _context = context;

    public PlayerState NewPlayer(uint id)
    {
        DateTime now = _context.Now();
        var state = new PlayerState
        {
            Id = id,
            Name = "Pilot" + id.ToString(CultureInfo.InvariantCulture),
            RegistTime = now.Ticks,
            Gold = _context.Rules.StartGold,
            Magiccube = 10,
            Rune = 200,
            Box1 = 1,
            Box2 = 1,
            ExploreNum = _context.Rules.DailyExplores,
            AffixCreateNum = 1,
            AffixRefreshNum = 3,
            Day = DayOf(now),
        };
        foreach (uint sector in _context.Content.OpenSectorIds())
        {
            bool passed = _context.Rules.FirstSectorPassed && sector == ServerContent.FirstSector;
            state.Sectors.Add(new PSector { sectorID = sector, isActive = passed });
        }
        bool leaderGiven = false;
        foreach (var (mecha, skins) in _context.Content.MechaSkins())
        {
            var first = skins[0];
            bool starter = !leaderGiven && first.init_level > 0;
            var fighter = new PFighter
            {
                fighterID = mecha,
                skin = first.unikey % 1000,
                name = first.name,
                sortID = first.sort,
                level = starter ? 1u : 0u,
                status = starter ? StatusOwned : skins.Exists(s => s.probability.Count > 0 && s.probability[0] > 0) ? StatusCanOwn : StatusNotOwned,
                fighter_index = starter ? (byte)1 : (byte)0,
            };
            foreach (var skin in skins)
            {
                fighter.skinList.Add(new PSkin { fighterID = mecha, skin = skin.unikey % 1000, isOwn = starter && skin == first });
            }
            // Each ability starts at its row's base level ([base, growth per level, maximum]), so a new
            // fighter has the hit points its role gives.
            for (int i = 0; i < first.ability.Count; i++)
            {
                var row = first.ability[i];
                fighter.ability.Add(row.Count > 0 ? (uint)Math.Max(0, row[0]) : 0u);
            }
            leaderGiven |= starter;
            state.Fighters.Add(fighter);
        }
        if (!leaderGiven && state.Fighters.Count > 0)
        {
            // Content without a starter row: the first mecha becomes the starter.
            var fighter = state.Fighters[0];
            fighter.status = StatusOwned;
            fighter.fighter_index = 1;
            fighter.level = 1;
            fighter.skinList[0].isOwn = true;
        }
        state.Goods.Add(new PGoods { goodsID = ReviveGoods, num = 1 });
        foreach (var row in _context.Content.Mails.Values.OrderBy(r => r.unikey))
        {
            state.Mails.Add(MailFrom(state, row, now));
        }
        foreach (var row in _context.Content.Tasks.Values.OrderBy(r => r.unikey))
        {
            state.Tasks.Add(new PTask { task_id = row.unikey, status = TaskRunning });
        }
        foreach (var row in _context.Content.Achievements.Values.OrderBy(r => r.unikey))
        {
            if (row.isOpen)
            {
                state.Achieve.Add(new PKv { key = row.unikey, val = AchieveRunning });
            }
        }
        for (int i = 0; i < Career.Count; i++)
        {
            state.Career.Add(0);
        }
        // A sector given as passed counts as passed, so the achievements it reaches are claimable.
        state.Career[Career.SectorsPassed] = (uint)state.Sectors.Count(s => s.isActive);
        _context.Standings.UpdateAchievements(state);
        foreach (var weapon in _context.Content.Weapons.Values.OrderBy(r => r.unikey))
        {
            if (!weapon.isOpen)
            {
                continue;
            }
            var entry = state.Handbooks.Find(h => h.id == weapon.id);
            if (entry == null)
            {
                state.Handbooks.Add(entry = new PHandbook { id = weapon.id });
            }
            if (weapon.skin == 0 && !entry.skins.Contains(0))
            {
                entry.skins.Add(0);
            }
        }
        for (int diff = 0; diff < Difficulties; diff++)
        {
            state.Progress.Add(new PDiffProgress());
            state.PassFighters.Add(new PPassFighter { diff = diff });
        }
        _context.Log($"[game] new player {id}");
        return state;
    }

    public PMail MailFrom(PlayerState state, Sortie.Data.Records.SysMailData row, DateTime now)
    {
        var mail = new PMail
        {
            id = state.NextMailId++,
            content = row.desc,
            time = now.Ticks,
            validitytime = now.AddDays(30).Ticks,
        };
        if (row.gold > 0)
        {
            mail.goods.Add(new PGoods { goodsID = GoldGoods, num = row.gold });
        }
        // goods text: "id,count" pairs separated by ';'
        foreach (string pair in row.goods.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = pair.Split(',');
            if (parts.Length == 2 && uint.TryParse(parts[0], CultureInfo.InvariantCulture, out uint goods) && uint.TryParse(parts[1], CultureInfo.InvariantCulture, out uint count) && count > 0)
            {
                mail.goods.Add(new PGoods { goodsID = goods, num = count });
            }
            else
            {
                _context.Log($"[content] mail row {row.unikey}: goods entry \"{pair}\" is not \"id,count\"; skipped");
            }
        }
        return mail;
    }

    /// <summary>Counters and per-difficulty lists of a file written by an older server get their full length.</summary>
    public static void Complete(PlayerState state)
    {
        while (state.Career.Count < Career.Count)
        {
            state.Career.Add(0);
        }
        while (state.Progress.Count < Difficulties)
        {
            state.Progress.Add(new PDiffProgress());
        }
        while (state.PassFighters.Count < Difficulties)
        {
            state.PassFighters.Add(new PPassFighter { diff = state.PassFighters.Count });
        }
        // A state written while the list followed the opening order gets the id order the client reads.
        state.Sectors.Sort((a, b) => a.sectorID.CompareTo(b.sectorID));
    }
}
