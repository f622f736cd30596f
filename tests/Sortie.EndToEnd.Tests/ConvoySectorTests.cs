using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.LocalServer.Game;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// Sector 13, the first convoy sector, flown against the local server by a player who has passed
/// sectors 11 and 12 and departs from the menu: its early fighters fire the shots that ride their
/// gun or their ship, face the mecha and hook round; its boss waves bring
/// supply transports and timed meteorites, and the supply talent the first boss leaves changes what
/// they carry at the next boss wave.
/// </summary>
public sealed class ConvoySectorTests
{
    private const uint Sector = 13;

    /// <summary>The convoy bosses' talent drops: medic convoys, charged convoys, rich meteorites.</summary>
    private const uint MedicConvoys = 2353, ChargedConvoys = 2354, RichMeteorites = 2355;

    private static GameRun NewRun() => new(configure: o =>
    {
        o.HeartbeatInterval = TimeSpan.FromHours(1);
        // sectors 21, 11 and 12 passed: the galaxy opens on sector 13
        o.Game.NewPlayerSeed = new PlayerSeed { SectorsPassed = 3 };
        // the sector's battles take their seed from the server's draw: a fixed server sends the same ships every run
        o.Game.RandomSeed = 13;
    });

    private static T Open<T>(GameRun game, string what) where T : PanelBase
    {
        game.Until(() => UIManager.Instance.FindView<T>() is { isOpen: true }, what, realTime: true);
        return UIManager.Instance.FindView<T>()!;
    }

    /// <summary>
    /// Logs a new guest in, taps the cube, the marker of the sector, its start, the detail's start and
    /// the fight button; the battle begins on the given seed. Returns the pilot (a dodger),
    /// steering from the first wave.
    /// </summary>
    private static Pilot Depart(GameRun game, int seed)
    {
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => SceneControl.Instance._currentSceneID == 1000, "the main menu scene", realTime: true);
        var hub = Open<MainUIPanel>(game, "the main menu");
        MenuRoadTests.Press(game, hub, "bt_square");
        var galaxy = Open<SelectSectorPanel>(game, "the galaxy");
        int index = galaxy.list.FindIndex(item => item.sectorData.id == Sector);
        Assert.True(index >= 0, $"the galaxy lists sector {Sector}");
        Assert.Equal(index, galaxy.selectIndex);
        LoginTests.Tap(game, galaxy.list[index].toggle!.GetComponent<UIWidget>()!, $"the marker of sector {Sector}");
        MenuRoadTests.Press(game, galaxy, "info/bt_start");
        var detail = Open<SectorInfoPanel>(game, "the sector detail");
        MenuRoadTests.Press(game, detail, "bt_start");
        hub = Open<MainUIPanel>(game, "the main menu with the chosen sector");
        Assert.Equal(Sector, GameInfoModel.Instance.SelectSector);
        game.Until(() => hub.FindChild("bt_fight") is { activeInHierarchy: true }, "the fight button", realTime: true);
        // a battle of the sector's first mode draws its waves from this seed as it begins
        SceneControl.Instance.nextBattleSeed = seed;
        MenuRoadTests.Press(game, hub, "bt_fight");
        game.Until(() => Scenes.active.name == "battle" && SceneControl.Instance.sceneData?.id == Sector * 100 + 1, $"the battle of sector {Sector}", maxFrames: 6000);
        var pilot = new Pilot(game.host.input) { mode = PilotMode.Dodger };
        game.host.run.AddFrameService(pilot);
        game.Until(() => SceneControl.Instance.currentWave >= 1, "the first wave", maxFrames: 3000);
        return pilot;
    }

    /// <summary>
    /// A finger that drags the mecha towards a place, as a player steers to something they want: it
    /// presses near the lower middle and moves a little each frame, from where the mecha is headed.
    /// </summary>
    private sealed class Finger(ScriptedInput input)
    {
        private bool _down;
        private Vector2 _at;

        public void Lift()
        {
            if (_down) input.LiftTouch(0);
            _down = false;
        }

        public void Towards(Vector3 goal)
        {
            if (API.CurrentMecha is not MechaHero hero || Camera.main is not { } cam) return;
            if (!_down)
            {
                _at = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
                input.SetTouch(0, _at);
                _down = true;
                return;
            }
            if (MechaHero.controlType == MechaHero.CONTROL_POS)
            {
                var s = cam.WorldToScreenPoint(goal - new Vector3(0, 0, 3));
                _at = new Vector2(Math.Clamp(s.X, 1, Screen.width - 1), Math.Clamp(s.Y, 1, Screen.height - 1));
                input.SetTouch(0, _at);
                return;
            }
            var from = hero.targetPos;
            var move = goal - from;
            move.Y = 0;
            if (move.Length() > 0.5f) move = Vector3.Normalize(move) * 0.5f;
            float value = MechaHero.controlValue <= 0 ? 1f : MechaHero.controlValue;
            var a = cam.WorldToScreenPoint(from);
            var b = cam.WorldToScreenPoint(from + move / value);
            var next = _at + new Vector2(b.X - a.X, b.Y - a.Y);
            if (next.X < 8 || next.Y < 8 || next.X > Screen.width - 8 || next.Y > Screen.height - 8)
            {
                Lift();
                return;
            }
            _at = next;
            input.SetTouch(0, _at);
        }
    }

    /// <summary>Keeps the mecha from falling: these runs watch what the sector sends, not how long a mecha lasts.</summary>
    private static void Sturdy()
    {
        if (API.CurrentMecha is MechaHero h)
        {
            if (h.maxHP < 1e5f) h.maxHP = 1e6f;
            h.curHP = h.maxHP;
        }
    }

    private static string State() =>
        $"wave {SceneControl.Instance.currentWave}, status {SceneControl.Instance.status}, enemies [{string.Join(" ", SceneManager.Instance._enemyList.Select(e => (e as EnemyBase)?.monsterVo?.id))}], "
        + $"drops [{string.Join(" ", SceneManager.Instance._dropList.Select(d => (d.GetVo() as DropVo)?.dropData?.id))}], talents [{string.Join(" ", BattleModel.Instance.GetAllTalent().Select(t => t.id))}], "
        + $"boss {(API.CurrentBoss as FightActorBase)?.curHP:0}";

    private static bool Live(Component c) => c.Exists() && c.gameObject.activeInHierarchy;

    /// <summary>What the player sees of one life of an enemy shot: where it was against its gun and ship, where it faced.</summary>
    private sealed class Life
    {
        public required int row;
        public int frames;
        public float shipMoved, offGun, offShip, worstFacing = 1f, startYaw, lastYaw;
        public Vector3 shipAt, firstShipOffset, firstGunOffset;
    }

    [Fact]
    public void Sector_13s_fighters_fire_shots_that_ride_their_gun_or_ship_face_the_mecha_and_hook_round()
    {
        using var game = NewRun();
        var pilot = Depart(game, seed: 5);
        var lives = new Dictionary<(BulletControlBase, int), Life>();
        var done = new Dictionary<int, string>();
        // the resting mine (39003, its list cleared at 1 s and 2 s) is laid too, but an enemy shot hits the
        // mecha in every frame it overlaps it whatever its list holds, so nothing of the clearing shows
        int[] rows = [10009, 39004, 39005, 39011];
        void Watch()
        {
            if (API.CurrentMecha is not MechaHero hero) return;
            Sturdy();
            foreach (var b in BulletFactory.Instance.GetBulletList())
            {
                if (b is not { groupType: GroupType.ENEMY, IsDead: false } || !Live(b) || b.GetBulletData() is not { } data || !rows.Contains((int)data.id)) continue;
                var key = (b, b.orid);
                if (!lives.TryGetValue(key, out var life))
                {
                    var ship = b.shootPoint?.Owner;
                    lives[key] = life = new Life { row = (int)data.id, startYaw = b.transform.eulerAngles.Y, shipAt = ship?.transform.position ?? default };
                }
                life.frames++;
                // the shot's controls place it from its second frame on: what it keeps to is taken there
                if (life.frames == 2 && b.shootPoint?.Owner is { } first)
                {
                    life.shipAt = first.transform.position;
                    life.firstShipOffset = b.transform.position - first.transform.position;
                    if (b.shootPoint.transform is { } gun) life.firstGunOffset = b.transform.position - gun.position;
                }
                life.lastYaw = b.transform.eulerAngles.Y;
                if (life.frames > 2 && b.shootPoint?.Owner is { } owner && Live(owner))
                {
                    life.shipMoved = MathF.Max(life.shipMoved, Vector3.Distance(owner.transform.position, life.shipAt));
                    life.offShip = MathF.Max(life.offShip, Vector3.Distance(b.transform.position - owner.transform.position, life.firstShipOffset));
                    if (b.shootPoint.transform is { } gun) life.offGun = MathF.Max(life.offGun, Vector3.Distance(b.transform.position - gun.position, life.firstGunOffset));
                }
                if (life.frames > 2 && hero.Model is { } model)
                {
                    var to = model.transform.position - b.transform.position;
                    to.Y = 0;
                    var ahead = b.transform.forward;
                    ahead.Y = 0;
                    if (to.Length() > 0.5f && ahead.Length() > 0.1f) life.worstFacing = MathF.Min(life.worstFacing, Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(ahead)));
                }
            }
            foreach (var l in lives.Values)
                switch (l.row)
                {
                    case 10009 when l.frames > 30 && l.shipMoved > 0.3f && l.offGun < 0.05f:
                        done.TryAdd(10009, "a blast that stayed on its gun as the ship moved");
                        break;
                    case 39004 when l.frames > 30 && l.shipMoved > 0.3f && l.offShip < 0.05f:
                        done.TryAdd(39004, "a halo that stayed on its ship as it moved");
                        break;
                    case 39005 when l.frames > 60 && l.worstFacing > 0.98f:
                        done.TryAdd(39005, "a tracker that faced the mecha for a second");
                        break;
                    case 39011 when MathF.Abs(l.lastYaw - 150f) < 2f && MathF.Abs(l.startYaw - 150f) > 20f:
                        done.TryAdd(39011, "a shot that hooked round to its new heading");
                        break;
                }
        }
        // one wait a wave, each within the run's bound
        while (done.Count < rows.Length && SceneControl.Instance.currentWave < 10)
        {
            uint wave = SceneControl.Instance.currentWave;
            bool boss = API.CurrentBoss.IsAlive();
            game.Until(() => done.Count == rows.Length || SceneControl.Instance.currentWave > wave || boss != API.CurrentBoss.IsAlive(), $"wave {wave + 1}", eachFrame: Watch,
                state: () => State() + $", seen [{string.Join(", ", done.Values)}], lives {string.Join(" ", lives.Values.GroupBy(l => l.row).Select(g => $"{g.Key}×{g.Count()}"))}");
            Assert.Equal(SceneControl.STATUS_PLAYING, SceneControl.Instance.status);
        }
        var missing = rows.Where(r => !done.ContainsKey(r)).ToList();
        Assert.True(missing.Count == 0, $"not seen before wave 10: shots of rows [{string.Join(", ", missing)}]; seen: {string.Join("; ", done.Values)}; " +
            string.Join(" ", lives.Values.Where(l => missing.Contains(l.row)).Take(12).Select(l => $"[{l.row}: {l.frames} frames, ship moved {l.shipMoved:0.00}, off gun {l.offGun:0.00}, off ship {l.offShip:0.00}, facing {l.worstFacing:0.00}, yaw {l.startYaw:0}→{l.lastYaw:0}]")));
        var errors = game.host.log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Each supply talent, what it changes at the boss wave after it is taken, and what a player sees
    /// of it: the transports that come and the meteorites that fall.
    /// </summary>
    public static TheoryData<uint, uint, uint> SupplyTalents => new()
    {
        // talent drop, transport, meteorite
        { MedicConvoys, 9991, 2404 },
        { ChargedConvoys, 9992, 2404 },
        { RichMeteorites, 9990, 2405 },
    };

    [Theory]
    [MemberData(nameof(SupplyTalents))]
    public void The_supply_talent_taken_from_the_first_boss_changes_what_the_next_boss_wave_sends(uint talent, uint transport, uint meteorite)
    {
        using var game = NewRun();
        var pilot = Depart(game, seed: 7);
        var finger = new Finger(game.host.input);
        // what came in each boss wave, and what glowed
        var came = new Dictionary<uint, HashSet<uint>>();
        var glowed = new HashSet<uint>();
        uint[] watched = [9990, 9991, 9992, 9993, 2404, 2405];
        void Watch()
        {
            Sturdy();
            uint wave = SceneControl.Instance.currentWave;
            foreach (var a in SceneManager.Instance._enemyList)
                if (a is EnemyBase { monsterVo: { } vo } e && watched.Contains(vo.id) && Live(e) && e.curHP > 0)
                {
                    if (!came.TryGetValue(wave, out var set)) came[wave] = set = [];
                    set.Add(vo.id);
                    if (e.HasBuffByType((uint)BuffControl.BUFF_TYPE_ADD_WEAPON_POWER)) glowed.Add(vo.id);
                }
        }
        string Seen() => State() + $", came [{string.Join(" ", came.Select(p => $"{p.Key}: {string.Join(",", p.Value)}"))}], glowed [{string.Join(",", glowed)}]";
        void UntilWaveOf(Func<bool> done, string what)
        {
            while (!done())
            {
                uint wave = SceneControl.Instance.currentWave;
                bool boss = API.CurrentBoss.IsAlive();
                game.Until(() => done() || SceneControl.Instance.currentWave > wave || boss != API.CurrentBoss.IsAlive(), what, eachFrame: Watch, state: Seen);
                Assert.True(SceneControl.Instance.status == SceneControl.STATUS_PLAYING, "the battle went on: " + Seen());
            }
        }

        // the first boss wave: plain transports with their glow, plain meteorites
        UntilWaveOf(() => BattleModel.Instance.kill_boss > 0, "the first boss down");
        Assert.True(came.TryGetValue(5, out var first) && first.Contains(9990) && first.Contains(2404), "transports and meteorites in the first boss wave: " + Seen());
        Assert.DoesNotContain(first, id => id is 9991 or 9992 or 9993 or 2405);
        Assert.True(glowed.Contains(9990), "the transports glow with their load: " + Seen());

        // the boss leaves the three supply talents; the player flies to the one they want and hovers on it
        DropVo? Offered(uint id) => SceneManager.Instance._dropList.Where(Live).Select(d => d.GetVo() as DropVo).FirstOrDefault(v => v?.dropData?.id == id);
        game.Until(() => Offered(MedicConvoys) is not null && Offered(ChargedConvoys) is not null && Offered(RichMeteorites) is not null, "the three supply talents", maxFrames: 900, eachFrame: Watch, state: Seen);
        pilot.steering = false;
        game.Until(() => BattleModel.Instance.GetAllTalent().Any(t => t.id == talent), $"talent {talent} learned", maxFrames: 1800, eachFrame: () =>
        {
            Watch();
            if (SceneManager.Instance._dropList.Where(Live).FirstOrDefault(d => d.GetVo() is DropVo { dropData.id: var id } && id == talent) is { } wanted) finger.Towards(wanted.transform.position);
        }, state: Seen);
        finger.Lift();
        pilot.steering = true;
        Assert.Single(BattleModel.Instance.GetAllTalent());

        // the next boss wave sends what the talent says
        UntilWaveOf(() => came.TryGetValue(10, out var c) && c.Contains(transport) && c.Contains(meteorite) || SceneControl.Instance.currentWave > 10 || BattleModel.Instance.kill_boss > 1, "the second boss wave");
        Assert.True(came.TryGetValue(10, out var second) && second.Contains(transport) && second.Contains(meteorite), $"transport {transport} and meteorite {meteorite} in the second boss wave: " + Seen());
        Assert.All(second.Where(id => id is >= 9990 and <= 9993), id => Assert.Equal(transport, id));
        Assert.All(second.Where(id => id is 2404 or 2405), id => Assert.Equal(meteorite, id));
        var errors = game.host.log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
