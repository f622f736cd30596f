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
            // Every mecha whose first row starts it is owned; the first of them leads.
            bool owned = skins[0].init_level > 0 && skins.Exists(s => s.isOpen);
            var fighter = MakeFighter(mecha, skins, owned);
            if (owned && !leaderGiven)
            {
                fighter.fighter_index = 1;
                leaderGiven = true;
            }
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
        KnowStarterWeapon(state, now);
        for (int diff = 0; diff < Difficulties; diff++)
        {
            state.Progress.Add(new PDiffProgress());
            state.PassFighters.Add(new PPassFighter { diff = diff });
        }
        _context.Log($"[game] new player {id}");
        return state;
    }

    /// <summary>
    /// A new player knows the starter's own weapon; every other weapon stays locked until a battle's
    /// weapon list (2_17) reports it.
    /// </summary>
    private void KnowStarterWeapon(PlayerState state, DateTime now)
    {
        var starter = state.Fighters.Find(f => f.status == StatusOwned && f.fighter_index == 1);
        var role = starter == null ? null : _context.Content.Role(starter.fighterID, starter.skin);
        if (role == null)
        {
            return;
        }
        var entry = state.Handbooks.Find(h => h.id == role.default_weapon);
        if (entry == null)
        {
            _context.Log($"[content] the starter's weapon {role.default_weapon} has no open weapon row; the handbook knows no weapon");
            return;
        }
        entry.active = true;
        entry.time = now.Ticks;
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

    /// <summary>
    /// A fighter record for a mecha: owned (level 1, first skin worn and owned), catchable (a skin
    /// with a catch chance), closed (status 1, every row closed) or not owned. Its levels start at
    /// <see cref="StartAbilityLevels"/>.
    /// </summary>
    private static PFighter MakeFighter(uint mecha, List<Sortie.Data.Records.SysRoleData> skins, bool owned)
    {
        var first = skins[0];
        bool closed = !skins.Exists(s => s.isOpen);
        var fighter = new PFighter
        {
            fighterID = mecha,
            skin = first.unikey % 1000,
            name = first.name,
            sortID = first.sort,
            level = owned ? 1u : 0u,
            status = closed ? StatusNotActive : owned ? StatusOwned
                : skins.Exists(s => s.isOpen && s.probability.Count > 0 && s.probability[0] > 0) ? StatusCanOwn : StatusNotOwned,
        };
        foreach (var skin in skins)
        {
            fighter.skinList.Add(new PSkin { fighterID = mecha, skin = skin.unikey % 1000, isOwn = owned && skin == first });
        }
        foreach (var row in first.ability)
        {
            fighter.ability.Add(StartLevel(row, fighter.ability.Count));
        }
        return fighter;
    }

    /// <summary>The starting level of display index <paramref name="index"/>: <see cref="StartAbilityLevels"/>, at most the row's maximum; 0 for an activation row.</summary>
    private static uint StartLevel(List<int> row, int index)
    {
        if (row.Count < 3 || row[0] != 1 || index >= StartAbilityLevels.Length)
        {
            return 0;
        }
        return Math.Min(StartAbilityLevels[index], (uint)Math.Max(0, row[2]));
    }

    /// <summary>
    /// Brings a stored roster up to the content: a level list shorter than its role's ability rows is
    /// padded with zeros, and a mecha the content has gained since is added as a new player gets it
    /// (never owned, so the line-up stays as it is). Each change is logged.
    /// </summary>
    public void CompleteRoster(PlayerState state)
    {
        foreach (var fighter in state.Fighters)
        {
            var role = _context.Content.Role(fighter.fighterID, fighter.skin);
            int rows = role?.ability.Count ?? 0;
            if (fighter.ability.Count < rows)
            {
                _context.Log($"[game] player {state.Id}: mecha {fighter.fighterID} holds {fighter.ability.Count} ability levels of {rows}; the rest start at 0");
                while (fighter.ability.Count < rows)
                {
                    fighter.ability.Add(0);
                }
            }
        }
        foreach (var (mecha, skins) in _context.Content.MechaSkins())
        {
            if (!state.Fighters.Exists(f => f.fighterID == mecha))
            {
                _context.Log($"[game] player {state.Id}: the content gained mecha {mecha}; added to the roster");
                state.Fighters.Add(MakeFighter(mecha, skins, owned: false));
            }
        }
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
