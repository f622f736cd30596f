using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.MechaScreens;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The special arms as a player comes by them, against the in-process local server: a mecha bought
/// in the store (or a new player's second one), set at the head of the line-up in the roster and
/// flown in sector 11, where the weapon it starts with, its own gun after a tap on the weapon switch
/// and the skill under its first button hurt the enemies with their own bullet kinds.
/// </summary>
public sealed class SpecialArmsTests
{
    /// <summary>What a mecha of the store costs in gold.</summary>
    private const uint MechaPrice = 450;

    private static T Open<T>(GameRun game, string what) where T : PanelBase
    {
        game.Until(() => UIManager.Instance.FindView<T>() is { isOpen: true }, what, realTime: true);
        return UIManager.Instance.FindView<T>()!;
    }

    private static Vector2 Centre(GameObject go) => go.GetComponent<UIWidget>()!.screenRect.center;

    /// <summary>
    /// Which enemy lost hit points in each frame, and to what. Each frame compares every enemy's hit
    /// points with the last frame's and credits an enemy that lost some to the player's bullet kinds
    /// that hit it in that frame: a beam (6) it stands in front of with no other bullet of the player's
    /// near it, a bullet whose hit test took it in that frame (7, 11), a lightning link aimed at it
    /// whose cooldown started over (8, 9, 12), a ray beam fired in that frame whose ray met it (13).
    /// </summary>
    private sealed class HitLedger
    {
        private readonly Dictionary<FightActorBase, float> _hp = new();
        private readonly Dictionary<BulletControlBase, (int Life, int HitOnce, float[] Cooldowns)> _bullets = new();
        public readonly Dictionary<string, int> hits = new();

        public int Of(string what) => hits.GetValueOrDefault(what);

        public void Frame(params (string What, Func<FightActorBase, bool> Judge)[] extra)
        {
            var mine = PlayerBullets();
            foreach (var e in SceneManager.Instance._enemyList)
            {
                if (e is null || !e.gameObject.activeInHierarchy || !_hp.TryGetValue(e, out float before) || e.curHP >= before) continue;
                foreach (int kind in mine.Select(b => b.GetBulletData()!.type).Distinct())
                    if (mine.Any(b => b.GetBulletData()!.type == kind && HitBy(b, e, mine))) Credit("kind " + kind);
                foreach (var (what, judge) in extra)
                    if (judge(e)) Credit(what);
            }
            _hp.Clear();
            foreach (var e in SceneManager.Instance._enemyList)
                if (e is not null && e.gameObject.activeInHierarchy) _hp[e] = e.curHP;
            _bullets.Clear();
            foreach (var b in mine)
                _bullets[b] = (b.orid, b.HitOnce.Count, b is HeroElectBullet elect ? elect.Links.Select(l => l.Cooldown).ToArray() : []);
        }

        private void Credit(string what) => hits[what] = hits.GetValueOrDefault(what) + 1;

        private bool HitBy(BulletControlBase b, FightActorBase e, List<BulletControlBase> mine)
        {
            bool seen = _bullets.TryGetValue(b, out var last) && last.Life == b.orid;
            switch (b.GetBulletData()!.type)
            {
                case 6:
                    var at = e.transform.position;
                    return MathF.Abs(b.transform.position.X - at.X) < 3f && at.Z > b.transform.position.Z
                        && !mine.Any(o => o.GetBulletData()!.type != 6 && Vector3.Distance(o.transform.position, at) < 4f);
                case 7:
                case 11:
                    return b.Touching.Contains(e) || b.HitOnce.Contains(e) && (!seen || b.HitOnce.Count > last.HitOnce);
                case 8:
                case 9:
                case 12:
                    var links = ((HeroElectBullet)b).Links;
                    for (int i = 0; i < links.Count; i++)
                        if (links[i].Target == e && (!seen || i >= last.Cooldowns.Length || links[i].Cooldown > last.Cooldowns[i])) return true;
                    return false;
                case 13:
                    return !seen && b.Touching.Contains(e);
                default:
                    return false;
            }
        }
    }

    /// <summary>The player's live bullets.</summary>
    private static List<BulletControlBase> PlayerBullets() =>
        BulletFactory.Instance.GetBulletList().Where(b => b is not null && b.groupType == GroupType.ME && b.gameObject.activeInHierarchy && b.GetBulletData() is not null).ToList()!;

    /// <summary>The running warp laser of the player's mecha, if any.</summary>
    private static SkillWarpLaser? WarpLaser() =>
        (API.CurrentMecha as MechaHero)?.skillControl is SkillControl control ? control._skillLogic.OfType<SkillWarpLaser>().FirstOrDefault() : null;

    /// <summary>
    /// A new player with the first sector passed logs in; with a store row, buys that mecha on the
    /// store's second page; then sets the mecha at the head of the line-up in the roster (a drag onto
    /// the leader puts it beside it, a second drag swaps the two) and departs for sector 11. Returns the
    /// pilot, not yet steering, once the first wave is on.
    /// </summary>
    private static Pilot FlyAsLeader(GameRun game, uint storeRow, uint mecha)
    {
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => SceneControl.Instance._currentSceneID == 1000, "the main menu scene", realTime: true);
        var hub = Open<MainUIPanel>(game, "the main menu");
        var player = NetContext.Current.Player;
        var bar = Open<MenuPanel>(game, "the top bar");
        if (storeRow != 0)
        {
            Assert.NotEqual(FightEnum.STATUS_OWNED, player.fighters.Single(f => f.fighterID == mecha).status);
            MenuRoadTests.Press(game, bar, "top/gold/bt_store");
            var store = Open<StorePanel>(game, "the store");
            LoginTests.Tap(game, store.toggles[1].gameObject.GetComponent<UIWidget>()!, "the store's second page");
            game.Until(() => store.items.Any(i => i.storeData?.id == storeRow && i.gameObject is { activeInHierarchy: true } && i.gameObject.GetComponent<UIWidget>()!.finalAlpha > 0.99f),
                $"store row {storeRow} shown", realTime: true);
            var row = store.items.First(i => i.storeData?.id == storeRow);
            uint gold = player.gold;
            LoginTests.Tap(game, row.gameObject!.transform.Find("bt_buy")!.GetComponent<UIWidget>()!, $"the price of mecha {mecha}");
            game.Until(() => player.fighters.Any(f => f.fighterID == mecha && f.status == FightEnum.STATUS_OWNED), $"mecha {mecha} owned", realTime: true);
            game.Until(() => player.gold == gold - MechaPrice, "the price paid", realTime: true);
            // a one-time row: it leaves the page once its mecha is owned
            Assert.DoesNotContain(store.items, i => i.storeData?.id == storeRow && i.gameObject is { activeInHierarchy: true });
            MenuRoadTests.Press(game, store, "bt_close");
            game.Until(() => !store.isOpen, "the store closed", realTime: true);
        }

        MenuRoadTests.Press(game, hub, "bottom/bt_mecha");
        var roster = Open<MechaPanel>(game, "the roster");
        var input = game.host.input;
        MechaItem Cell(Func<Sortie.Protocol.Records.PFighter, bool> which) => roster.cells.First(c => c.fighterVo is { } f && which(f));
        void DragOntoLeader(string what, Func<bool> done)
        {
            game.Until(() => roster.cells.Any(c => c.fighterVo?.fighterID == mecha) && roster.cells.Any(c => c.fighterVo?.fighter_index == 1) && !roster.lineUpGate.isShut,
                "the roster ready for " + what, realTime: true);
            var cell = Cell(f => f.fighterID == mecha);
            var from = Centre(cell.gameObject);
            var to = Centre(Cell(f => f.fighter_index == 1).gameObject);
            input.PressMouse(from);
            game.Until(() => cell.isDrag, "the long press lifts the cell for " + what, realTime: true);
            for (int i = 1; i <= 8; i++)
            {
                input.SetMousePosition(Vector2.Lerp(from, to, i / 8f));
                game.host.Step();
            }
            input.ReleaseMouse();
            game.Until(done, what, realTime: true,
                state: () => $"cells [{string.Join(" ", roster.cells.Select(c => $"{c.fighterVo?.fighterID}/{c.fighterVo?.fighter_index}@{Centre(c.gameObject)}"))}]");
        }
        DragOntoLeader($"mecha {mecha} in the line-up", () => Cell(f => f.fighterID == mecha).fighterVo!.fighter_index == 2);
        DragOntoLeader($"mecha {mecha} at its head", () => GameInfoModel.Instance.GetFightList() is [{ } lead] && lead.fighterID == mecha);
        MenuRoadTests.Press(game, bar, "top/right/bt_back");
        game.Until(() => !roster.isOpen, "the roster closed", realTime: true);

        hub = MenuRoadTests.MenuToFightButton(game);
        MenuRoadTests.Press(game, hub, "bt_fight");
        game.Until(() => Scenes.active.name == "battle" && SceneControl.Instance.sceneData?.id == 1101, "the battle of sector 11", maxFrames: 6000);
        LoopTests.Pin(7);
        var pilot = new Pilot(input) { mode = PilotMode.Dodger, steering = false };
        game.host.run.AddFrameService(pilot);
        game.Until(() => SceneControl.Instance.currentWave >= 1, "the first wave", maxFrames: 3000);
        return pilot;
    }

    private static GameRun NewRun() => new(configure: o =>
    {
        o.Game.FirstSectorPassed = true;
        o.HeartbeatInterval = TimeSpan.FromHours(1);
    });

    private static string State(HitLedger ledger) =>
        $"wave {SceneControl.Instance.currentWave}, hits [{string.Join(" ", ledger.hits.Select(h => h.Key + " " + h.Value))}], weapon {BattleModel.Instance.GetCurrentWeapon().weaponID} "
        + $"(slots {BattleModel.Instance.weapon1.weaponID}/{BattleModel.Instance.weapon2.weaponID}), player bullets [{string.Join(" ", PlayerBullets().Select(b => b.GetBulletData()?.type))}], "
        + $"enemies {SceneManager.Instance._enemyList.Count}, hero {(API.CurrentMecha as FightActorBase)?.curHP:0}";

    /// <summary>A tap on a HUD button by its tutorial anchor, with the steering finger lifted first.</summary>
    private static void TapHud(GameRun game, Pilot pilot, int anchor, string what)
    {
        var button = Assert.IsAssignableFrom<GameObject>(CoachHud.Current.GetCoachGo(anchor));
        var widget = button.GetComponent<UIWidget>() ?? button.GetComponentInChildren<UIWidget>()!;
        pilot.steering = false;
        pilot.Lift();
        game.host.Step();
        Assert.True(UICamera.Raycast(widget.screenRect.center) is { } hit && (hit == button || hit.transform.IsChildOf(button.transform)), what + " is on top where it is drawn");
        game.host.Tap(widget.screenRect.center);
        pilot.steering = true;
    }

    /// <summary>
    /// The mechas with a special weapon from the start, how a player gets each (a store row, 0 for a
    /// new player's own second mecha), the weapon it starts the battle with (its passive skill) and
    /// the kinds it fires, and its own gun, reached through the weapon switch, and its kinds.
    /// </summary>
    public static TheoryData<uint, uint, uint, int[], uint, int[]> Mechas => new()
    {
        { 0, 2, 10009, [7], 10013, [13] },
        { 16, 3, 10011, [9], 10010, [8, 12] },
        { 15, 4, 10012, [11], 10008, [6] },
    };

    [Theory]
    [MemberData(nameof(Mechas))]
    public void A_mechas_starting_weapon_and_its_own_gun_after_the_weapon_switch_hurt_enemies_with_their_kinds(uint storeRow, uint mecha, uint starting, int[] startingKinds, uint own, int[] ownKinds)
    {
        using var game = NewRun();
        var pilot = FlyAsLeader(game, storeRow, mecha);
        var model = BattleModel.Instance;
        Assert.Equal((own * 1000, starting * 1000, 2u), (model.weapon1.weaponID, model.weapon2.weaponID, model.currentWeapon));
        pilot.steering = true;
        var ledger = new HitLedger();
        void Watch() => ledger.Frame();
        game.Until(() => startingKinds.All(k => ledger.Of("kind " + k) >= 3), $"weapon {starting} hurting enemies", eachFrame: Watch, state: () => State(ledger));
        Assert.All(ownKinds, k => Assert.Equal(0, ledger.Of("kind " + k)));

        TapHud(game, pilot, 6, "the weapon switch");
        game.Until(() => model.currentWeapon == 1, "the switch to the mecha's own gun", maxFrames: 60, eachFrame: Watch, state: () => State(ledger));
        game.Until(() => ownKinds.All(k => ledger.Of("kind " + k) >= 3), $"weapon {own} hurting enemies", eachFrame: Watch, state: () => State(ledger));
    }

    [Fact]
    public void Mecha_4s_warp_laser_used_from_the_skill_button_hurts_the_enemies_on_its_beam()
    {
        using var game = NewRun();
        var pilot = FlyAsLeader(game, 15, 4);
        pilot.steering = true;
        var ledger = new HitLedger();
        void Watch() => ledger.Frame(("warp laser", e => WarpLaser()?._beHitLists.Contains(e) == true));
        // A tap on the first skill button once its cooldown (which starts with the battle) has run
        // out, while enemies are on the board.
        var skill = BattleModel.Instance.skillNumDic[0].Value;
        Assert.Equal(52301u, skill.skillData.id);
        game.Until(() => Time.realtimeSinceStartup - skill.lastUseTime > skill.cd + 0.5f, "the warp laser's cooldown over", eachFrame: Watch, state: () => State(ledger));
        game.Until(() => SceneManager.Instance._enemyList.Count(e => e is not null && e.gameObject.activeInHierarchy && e.CanBeHit()) >= 2, "enemies to sweep", eachFrame: Watch, state: () => State(ledger));
        Assert.Equal(0, ledger.Of("warp laser"));
        TapHud(game, pilot, 5, "the first skill button");
        game.Until(() => WarpLaser() is not null, "the warp laser running", maxFrames: 30, eachFrame: Watch, state: () => State(ledger));
        game.Until(() => ledger.Of("warp laser") >= 3 || WarpLaser() is null, "the warp laser's hits", eachFrame: Watch, state: () => State(ledger));
        Assert.True(ledger.Of("warp laser") >= 3, "the warp laser hurt enemies: " + State(ledger));
    }

    /// <summary>The piercer's grinding orb (bullet 52011) and the times after its set-up at which it forgets whom it hit.</summary>
    private const uint GrindingOrb = 52011;

    private static readonly float[] OrbClears = [0.5f, 1f, 1.5f, 2f];

    /// <summary>
    /// The piercer's grinding orb rests on what it meets: it hurts an enemy once when it touches it,
    /// then only at the times it forgets its hits, never in the frames between. Each hit is the frame an
    /// enemy lost hit points while the orb's hit test took it; its age is the orb's own frame times
    /// summed from the frame it was first seen (the frame of its set-up), so a slowed battle clock,
    /// which the player's shots ignore, does not move it.
    /// </summary>
    [Fact]
    public void Mecha_4s_grinding_orb_hurts_an_enemy_it_rests_on_again_after_it_forgets_it_and_not_in_between()
    {
        using var game = NewRun();
        var pilot = FlyAsLeader(game, 15, 4);
        Assert.Equal(10012u * 1000, BattleModel.Instance.GetCurrentWeapon().weaponID);
        pilot.steering = true;
        var ledger = new HitLedger();
        var born = new Dictionary<(BulletControlBase Orb, int Life), float>();
        var hits = new Dictionary<(BulletControlBase Orb, int Life, FightActorBase Enemy), List<float>>();
        // per orb life and enemy: the last clear that hurt it again
        var cleared = new Dictionary<(BulletControlBase, int, FightActorBase), int>();
        var hp = new Dictionary<FightActorBase, float>();
        var faults = new List<string>();
        void Watch()
        {
            ledger.Frame();
            foreach (var orb in PlayerBullets().Where(b => b.GetBulletData()!.id == GrindingOrb))
            {
                float dt = orb.GetDeltaTime();
                float age = born[(orb, orb.orid)] = born.GetValueOrDefault((orb, orb.orid)) + dt;
                // a frame and a little: whether the orb's clearing ran in the frame of its set-up is not seen
                float slack = 1.5f * dt + 0.01f;
                foreach (var e in orb.Touching.OfType<FightActorBase>())
                {
                    if (!hp.TryGetValue(e, out float before) || e.curHP >= before) continue;
                    var key = (orb, orb.orid, e);
                    if (!hits.TryGetValue(key, out var ages)) hits[key] = ages = [];
                    // the first touch may come at any time (even a frame before a clear, which then hurts
                    // again); each later hurt is the frame of a clear of its own, one a clear
                    if (ages.Count > 0)
                    {
                        int used = cleared.GetValueOrDefault(key, -1);
                        int k = Array.FindIndex(OrbClears, used + 1, c => MathF.Abs(age - c) <= slack);
                        if (k < 0) faults.Add($"an orb hurt {e.name} at {age:0.000} s after {string.Join(", ", ages.Select(a => a.ToString("0.000")))} s");
                        else cleared[key] = k;
                    }
                    ages.Add(age);
                }
            }
            hp.Clear();
            foreach (var e in SceneManager.Instance._enemyList)
                if (e is not null && e.gameObject.activeInHierarchy) hp[e] = e.curHP;
        }
        string Seen() => $"{State(ledger)}; orbs {born.Count}, orb hits [{string.Join(" ", hits.Values.Select(a => string.Join("/", a.Select(x => x.ToString("0.00")))))}]; {string.Join("; ", faults)}";
        game.Until(() => hits.Values.Count(a => a.Count >= 2) >= 3 || faults.Count > 0, "enemies hurt again by a grinding orb", eachFrame: Watch, state: Seen);
        Assert.True(faults.Count == 0, Seen());
        var errors = game.host.log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>The running skills of the player's mecha.</summary>
    private static IReadOnlyList<SkillLogicBase> RunningSkills() =>
        (API.CurrentMecha as MechaHero)?.skillControl is SkillControl control ? control._skillLogic : [];

    /// <summary>
    /// The rage of a new battle is full: a tap on the rage button fires the starting weapon's rage,
    /// which runs its own skill. Each row: how the mecha is had, the mecha, its starting weapon, the
    /// skill kind its rage runs, and what a player sees of it.
    /// </summary>
    public static TheoryData<uint, uint, uint, int, string> Rages => new()
    {
        { 0, 2, 10009, 6, "darts" },
        { 15, 4, 10012, 13, "the mecha hidden in its whirl" },
    };

    [Theory]
    [MemberData(nameof(Rages))]
    public void A_tap_on_the_rage_button_runs_the_starting_weapons_rage_skill(uint storeRow, uint mecha, uint starting, int kind, string seen)
    {
        using var game = NewRun();
        var pilot = FlyAsLeader(game, storeRow, mecha);
        var model = BattleModel.Instance;
        Assert.Equal(starting * 1000, model.GetCurrentWeapon().weaponID);
        pilot.steering = true;
        var ledger = new HitLedger();
        void Watch() => ledger.Frame();
        game.Until(() => SceneManager.Instance._enemyList.Any(e => e is not null && e.gameObject.activeInHierarchy && e.CanBeHit()), "enemies on the board", eachFrame: Watch, state: () => State(ledger));
        Assert.True(model.violentPower >= model.maxViolentPower && model.maxViolentPower > 0, $"a full rage: {model.violentPower}/{model.maxViolentPower}");
        Assert.DoesNotContain(RunningSkills(), s => s.skillData?.sub_type == kind);
        TapHud(game, pilot, 8, "the rage button");
        game.Until(() => model.isViolent, "the rage", maxFrames: 30, eachFrame: Watch, state: () => State(ledger));
        SkillLogicBase? Rage() => RunningSkills().FirstOrDefault(s => s.skillData?.sub_type == kind);
        game.Until(() => Rage() is not null, $"the rage skill of kind {kind} running", maxFrames: 30, eachFrame: Watch, state: () => State(ledger));
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        bool saw = false;
        void Look()
        {
            Watch();
            saw |= kind == 6 ? PlayerBullets().Count(b => b.GetBulletData()!.id == 19004) >= 3 : hero.Model is { activeSelf: false };
        }
        game.Until(() => saw || Rage() is null, seen, eachFrame: Look, state: () => State(ledger));
        Assert.True(saw, seen + ": " + State(ledger));
    }

    /// <summary>Waits until a skill button's skill can be used again and enemies are on the board.</summary>
    private static SkillItem ReadySkill(GameRun game, int index, uint id, HitLedger ledger)
    {
        var skill = BattleModel.Instance.skillNumDic[index].Value;
        Assert.Equal(id, skill.skillData.id);
        void Watch() => ledger.Frame();
        game.Until(() => Time.realtimeSinceStartup - skill.lastUseTime > skill.cd + 0.5f, $"skill {id}'s cooldown over", eachFrame: Watch, state: () => State(ledger));
        game.Until(() => SceneManager.Instance._enemyList.Count(e => e is not null && e.gameObject.activeInHierarchy && e.CanBeHit()) >= 2, "enemies on the board", eachFrame: Watch, state: () => State(ledger));
        return skill;
    }

    [Fact]
    public void Mecha_3s_blink_moves_it_to_the_next_tap_on_the_board()
    {
        using var game = NewRun();
        var pilot = FlyAsLeader(game, 16, 3);
        pilot.steering = true;
        var ledger = new HitLedger();
        ReadySkill(game, 1, 52324, ledger);
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        TapHud(game, pilot, 7, "the second skill button");
        // the finger stays off the board until the tap that picks the place
        pilot.steering = false;
        pilot.Lift();
        SkillFlash? Blink() => RunningSkills().OfType<SkillFlash>().FirstOrDefault();
        game.Until(() => Blink() is not null, "the blink waiting for a tap", maxFrames: 30, state: () => State(ledger));
        var blink = Blink()!;
        var from = hero.transform.position;
        // a place across the board from the mecha, a little ahead of it
        var place = new Vector3(from.X > 0 ? -6f : 6f, from.Y, from.Z + 3f);
        var screen = Camera.main!.WorldToScreenPoint(place);
        game.host.Tap(new Vector2(screen.X, screen.Y));
        game.Until(() => blink._hasFlash, "the blink done", maxFrames: 10, state: () => $"hero at {hero.transform.position}, tapped {screen} for {place}");
        var to = hero.transform.position;
        Assert.True(MathF.Abs(to.X - place.X) < 1f && MathF.Abs(to.Z - place.Z) < 1f, $"the mecha moved from {from} to {to}, the tap was at {place}");
        // one blink a use: a second tap leaves the mecha where the first put it
        var second = Camera.main!.WorldToScreenPoint(new Vector3(0, from.Y, from.Z));
        game.host.Tap(new Vector2(second.X, second.Y));
        Assert.True(Vector3.Distance(to, hero.transform.position) < 0.5f, $"a second tap moved the mecha from {to} to {hero.transform.position}");
    }

    [Fact]
    public void Mecha_2s_ram_charge_holds_it_still_behind_piercing_rounds_that_hurt_and_ends_guarded()
    {
        using var game = NewRun();
        var pilot = FlyAsLeader(game, 0, 2);
        pilot.steering = true;
        var ledger = new HitLedger();
        void Watch() => ledger.Frame();
        ReadySkill(game, 0, 52323, ledger);
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        // the charge fires straight ahead from where the mecha stands: it is used with an enemy ahead in its column
        bool Ahead(FightActorBase e) => e.gameObject.activeInHierarchy && e.CanBeHit() && MathF.Abs(e.transform.position.X - hero.transform.position.X) < 1.2f
            && e.transform.position.Z > hero.transform.position.Z + 2f;
        game.Until(() => SceneManager.Instance._enemyList.Any(e => e is not null && Ahead(e)), "an enemy ahead of the mecha", eachFrame: Watch, state: () => State(ledger));
        // the mecha's own weapons fire other kinds: piercing rounds (11) come from the charge alone
        Assert.Equal(0, ledger.Of("kind 11"));
        TapHud(game, pilot, 5, "the first skill button");
        SkillChongfeng? Ram() => RunningSkills().OfType<SkillChongfeng>().FirstOrDefault();
        game.Until(() => Ram() is not null, "the ram charge running", maxFrames: 30, eachFrame: Watch, state: () => State(ledger));
        game.Until(() => hero.Model is { activeSelf: false } || Ram() is null, "the mecha turned to rounds", eachFrame: Watch, state: () => State(ledger));
        Assert.NotNull(Ram());
        // the pilot goes on steering, and the mecha stays where it is while the charge runs
        var held = hero.transform.position;
        float drift = 0;
        game.Until(() => Ram() is null, "the ram charge over", eachFrame: () =>
        {
            Watch();
            if (Ram() is not null) drift = MathF.Max(drift, Vector3.Distance(held, hero.transform.position));
        }, state: () => State(ledger));
        Assert.True(drift < 0.2f, $"the mecha moved {drift:0.00} during the charge");
        Assert.True(ledger.Of("kind 11") >= 2, "the piercing rounds hurt enemies: " + State(ledger));
        Assert.True(hero.Model is { activeSelf: true }, "the mecha shows again");
        Assert.True(hero.HasBuffByType((uint)BuffControl.BUFF_TYPE_PROTECT_ONCE), "the charge ends with a guard");
        // and the mecha can be steered again
        game.Until(() => Vector3.Distance(held, hero.transform.position) > 0.5f, "the mecha steered after the charge", maxFrames: 240, eachFrame: Watch, state: () => State(ledger));
    }
}
