using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// Sector 12, the first a player meets after sector 11, flown by the scripted pilot against the local
/// server: its enemies hit the mecha with each of the enemy's special bullet kinds, and its wave-5
/// barrage boss loses armour plates as it weakens and leaves its core, which plays its end and goes.
/// </summary>
public sealed class EnemySpecialShotsTests
{
    /// <summary>The enemy-side special kinds: piercing beam, clinging shot, aimed dart, piercing shot, ray orb.</summary>
    private static readonly int[] Specials = [2, 3, 4, 5, 10];

    /// <summary>One life of a pooled bullet object (its running number tells the lives apart).</summary>
    private sealed class Shot
    {
        public required BulletControlBase bullet;
        public int orid;
        public int kind;
        public bool listed;
    }

    [Fact]
    public void Sector_12s_enemies_hit_the_mecha_with_each_special_kind_and_its_boss_breaks_plates_and_leaves_a_core_that_plays_its_end()
    {
        using var flight = new LoopTests.Flight(sector: 12, difficulty: 0, mode: 1);
        // A player who lets the mecha fire on its own and does not steer: it stays where the battle
        // put it, in the path of the aimed shots, and its fire meets what passes above it.
        flight.pilot.mode = PilotMode.Still;
        flight.UntilWave(1);
        var hero = flight.Hero;
        // A deep store of hit points, topped up after every frame: the run watches what hits the
        // mecha, and a fall would end the battle before the boss.
        hero.maxHP = hero.curHP = 1e6f;

        // A hit on the mecha is put down to the enemy shots that touched its hit collider in that frame
        // or the one before: shots that hold it in their list of what they hit, shots whose collider
        // met it, and shots that were at it a frame ago and ended in this one. A frame counts for a kind
        // only when that kind alone touched the mecha, so no kind is credited with another's hit.
        var hitsByKind = new Dictionary<int, int>();
        var touching = new List<Shot>();
        float hurt = 0;
        var firedKinds = new HashSet<int>();
        bool Touches(BulletControlBase b, MechaHero h)
        {
            if (b.GetHitList().Contains(h)) return true;
            var mine = h.GetHitElement().collider;
            if (mine is null) return false;
            foreach (var c in b.GetComponentsInChildren<Collider>(false))
                if (c.enabled && c.bounds.Intersects(mine.bounds)) return true;
            return false;
        }
        void Watch()
        {
            if (API.CurrentMecha is not MechaHero h) return;
            var now = new List<Shot>();
            foreach (var b in BulletFactory.Instance.GetBulletList())
                if (b is { groupType: GroupType.ENEMY, IsDead: false } && b.GetBulletData() is { } row)
                {
                    firedKinds.Add(row.type);
                    if (Touches(b, h)) now.Add(new Shot { bullet = b, orid = b.orid, kind = row.type, listed = b.GetHitList().Contains(h) });
                }
            float drop = h.maxHP - h.curHP;
            if (drop > 0)
            {
                hurt += drop;
                // a shot that already held the mecha in its list a frame ago hits nobody twice
                var kinds = now.Where(s => !touching.Any(p => p.bullet == s.bullet && p.orid == s.orid && p.listed)).Select(s => s.kind).Concat(touching.Where(s => s.bullet.IsDead || s.bullet.orid != s.orid || !s.bullet.gameObject.activeInHierarchy).Select(s => s.kind)).Distinct().ToList();
                if (kinds.Count == 1) hitsByKind[kinds[0]] = hitsByKind.GetValueOrDefault(kinds[0]) + 1;
            }
            h.curHP = h.maxHP;
            touching = now;
        }

        flight.UntilWave(5, Watch);
        flight.game.Until(() => API.CurrentBoss.IsAlive(), "the boss", eachFrame: Watch, state: flight.State);
        var boss = Assert.IsAssignableFrom<AIControlEnemy>(API.CurrentBoss);
        Assert.Equal(3910u, boss.monsterVo!.id);
        var plates = boss.Controls.OfType<AIControlCrashPart>().Single();
        Assert.Equal(4, plates.LiveParts.Count);

        // watch the plates break as the boss weakens, and the core it leaves
        EnemyBase? core = null;
        float coreFullHP = 0;
        var coreStates = new HashSet<string>();
        bool coreLeftWhole = false;
        void WatchBoss()
        {
            Watch();
            foreach (var a in SceneManager.Instance._enemyList)
                if (a is AIControlEnemy { monsterVo.id: ReachedCore } c && c != core)
                {
                    core = c;
                    coreFullHP = c.maxHP;
                }
            if (core is AIControlEnemy live && live.monsterVo?.id == ReachedCore && SceneManager.Instance._enemyList.Contains(live))
            {
                var anim = live.Model!.GetComponentInChildren<Animator>(true)!;
                var state = anim.GetCurrentAnimatorStateInfo(0);
                for (int n = 1; n <= 9; n++)
                    if (state.IsName("boss_hexin_ani" + n)) coreStates.Add("boss_hexin_ani" + n);
                coreLeftWhole = live.curHP >= coreFullHP;
            }
        }
        flight.game.Until(() => plates.DeadParts.Count > 0, "an armour plate broken", eachFrame: WatchBoss, state: () => $"{flight.State()}, boss {boss.curHP:0}/{boss.maxHP:0}");
        var broken = plates.DeadParts[0];
        Assert.False(broken.Find("live_mesh")!.gameObject.activeSelf, "the broken plate's live mesh is hidden");
        Assert.True(broken.Find("dead_mesh")!.gameObject.activeSelf, "the broken plate's wreck shows");
        Assert.True(boss.curHP <= boss.maxHP * 0.8f, $"a plate breaks only once the boss is down to 80 %: {boss.curHP:0}/{boss.maxHP:0}");
        Assert.Equal(4, plates.LiveParts.Count + plates.DeadParts.Count);

        flight.game.Until(() => boss.IsDeadInLife || !boss.gameObject.activeInHierarchy, "the boss killed", eachFrame: WatchBoss, state: () => $"{flight.State()}, boss {boss.curHP:0}/{boss.maxHP:0}");
        // every threshold it passed broke a plate, and none came back
        Assert.True(plates.DeadParts.Count >= 3, $"the boss went down with {plates.DeadParts.Count} plates broken");
        Assert.All(plates.DeadParts, p => Assert.True(p.Find("dead_mesh")!.gameObject.activeSelf));
        flight.game.Until(() => core is not null, "the boss's core", maxFrames: 120, eachFrame: WatchBoss, state: flight.State);
        flight.game.Until(() => !SceneManager.Instance._enemyList.Contains(core!), "the core gone", maxFrames: 600, eachFrame: WatchBoss, state: flight.State);
        Assert.Single(coreStates);
        Assert.True(coreLeftWhole, "the core left at its animation's end, not shot down");

        var missing = Specials.Where(k => hitsByKind.GetValueOrDefault(k) == 0).ToList();
        Assert.True(missing.Count == 0, $"no hit on the mecha by bullet kinds [{string.Join(", ", missing)}]; hits by kind: {string.Join(", ", hitsByKind.Select(p => $"{p.Key}: {p.Value}"))}, {hurt:0} hit points taken; kinds fired [{string.Join(", ", firedKinds.Order())}]");
        var errors = flight.game.host.log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    private const uint ReachedCore = 99;
}
