using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Tests.Shared;
using Xunit.Abstractions;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// Sector 11 at difficulty 0 is fair to a new player: one who steers without skill reaches the first
/// boss, one who never moves falls before it, and a careful one passes the sector. Each pilot flies
/// a new player's own mecha, departed from the menu, over ten seeds; nothing is refilled or set.
/// </summary>
public sealed class PilotTableTests(ITestOutputHelper output)
{
    /// <summary>The game time at which each run's departure is accepted (seconds).</summary>
    private const double DepartureClock = 1800;

    /// <summary>The boss's wave in sector 11.</summary>
    private const uint BossWave = 5;

    internal sealed record Outcome(int Seed, PilotMode Mode, uint Wave, bool SawBoss, bool Fell, bool Passed, double Seconds)
    {
        public override string ToString() =>
            $"seed {Seed}: wave {Wave}, {(Passed ? "passed" : Fell ? "fell" : SawBoss ? "boss seen" : "stopped")} after {Seconds:0} s of battle";
    }

    /// <summary>
    /// One battle of sector 11 flown by the pilot from the first wave until the mecha first falls (the
    /// revive offer), the battle is passed, or — with <paramref name="toBoss"/> — the wave-5 boss shows.
    /// </summary>
    /// <param name="stopWhen">An end of its own: the flight also stops when this holds.</param>
    /// <param name="atStop">Runs when the flight has stopped, before the run ends.</param>
    internal static Outcome Fly(PilotMode mode, int seed, bool toBoss, Func<bool>? stopWhen = null, Action<GameRun, Pilot>? atStop = null)
    {
        using var game = new GameRun(configure: o =>
        {
            o.Game.FirstSectorPassed = true;
            o.Game.RandomSeed = seed;
            o.HeartbeatInterval = TimeSpan.FromHours(1);
        });
        var pilot = new Pilot(game.host.input) { mode = mode, steering = false };
        game.host.run.AddFrameService(pilot);
        MenuRoadTests.DepartForSector11(game);
        LoopTests.Pin(seed);
        var director = SceneControl.Instance;
        game.Until(() => director.currentWave >= 1, "the first wave", maxFrames: 3000);
        pilot.steering = true;
        double start = game.host.run.time.timeAsDouble;
        var panels = UIManager.Instance;
        bool sawBoss = false;
        bool Ended()
        {
            if (director.currentWave >= BossWave && API.CurrentBoss.IsAlive()) sawBoss = true;
            return panels.IsOpen<AliveConfirmPanel>() || panels.IsOpen<BattleDetailsPanel>() || director.status != SceneControl.STATUS_PLAYING
                || toBoss && sawBoss || stopWhen?.Invoke() == true;
        }
        // A careful player whose gun stops hurting a boss (a picked-up weapon that misses it) taps
        // the weapon switch: the dodger does so after 8 s of a boss fight in which nothing lost hit points.
        double lastHurt = start;
        float lastHp = -1;
        bool Unhurt()
        {
            double now = game.host.run.time.timeAsDouble;
            float hp = SceneManager.Instance._enemyList.Where(e => e.Exists() && e.gameObject.activeInHierarchy).Sum(e => MathF.Max(e.curHP, 0));
            if (mode != PilotMode.Dodger || BattleModel.Instance.weapon2.weaponID == 0 || !API.CurrentBoss.IsAlive() || hp < lastHp - 0.5f) lastHurt = now;
            lastHp = hp;
            return now - lastHurt > 8;
        }
        // One wait a wave, each bounded by the run's own limit.
        var waves = new List<string>();
        while (!Ended())
        {
            if (Unhurt())
            {
                var button = CoachHud.Current.GetCoachGo(6);
                var widget = button?.GetComponent<Sortie.Framework.UI.UIWidget>() ?? button?.GetComponentInChildren<Sortie.Framework.UI.UIWidget>();
                if (widget is not null)
                {
                    pilot.steering = false;
                    pilot.Lift();
                    game.host.Step();
                    game.host.Tap(widget.screenRect.center);
                    pilot.steering = true;
                }
                lastHurt = game.host.run.time.timeAsDouble;
                continue;
            }
            // Back from the black hole the battle waits behind a tap-to-go-on overlay: the player taps it.
            if (panels.FindView<Sortie.Game.Player.PausePanel>() is { isOpen: true } pause && pause.FindInChild<Sortie.Framework.UI.UIWidget>("background") is { } glass)
            {
                pilot.Lift();
                game.host.Step();
                game.Until(() => Sortie.Framework.UI.UICamera.Raycast(glass.screenRect.center) == glass.gameObject, "the overlay to go on");
                game.host.Tap(glass.screenRect.center);
                continue;
            }
            uint wave = director.currentWave;
            waves.Add($"{wave}@{game.host.run.time.timeAsDouble - start:0}");
            game.Until(() => Ended() || director.currentWave > wave || panels.IsOpen<Sortie.Game.Player.PausePanel>() || Unhurt(), $"wave {wave + 1} or the end ({mode}, seed {seed})",
                state: () => $"weapon {BattleModel.Instance.currentWeapon} of {BattleModel.Instance.weapon1.weaponID}/{BattleModel.Instance.weapon2.weaponID}, all bullets {Sortie.Game.Combat.BulletFactory.Instance.GetBulletList().Count(b => b is not null && b.gameObject.activeInHierarchy)}, model {(API.CurrentMecha as FightActorBase)?.Model?.activeInHierarchy}, scale {Time.timeScale}, panels [{string.Join(" ", API.UIRoot?.GetComponentsInChildren<PanelBase>().Where(p => p.isOpen).Select(p => p.GetType().Name) ?? [])}], drops [{string.Join(" ", SceneManager.Instance._dropList.Where(d => d.Exists() && d.gameObject.activeInHierarchy).Select(d => d.transform.position.ToString()))}] hero parent {(API.CurrentMecha as FightActorBase)?.transform.parent?.name} camera playing {GameCamera.Instance?.Playing()} shuttle {GameCamera.Instance?.shuttle}, hero at {(API.CurrentMecha as FightActorBase)?.transform.position} shooting {(API.CurrentMecha as MechaHero)?.GetCanshoot()} player bullets {string.Join(" ", Sortie.Game.Combat.BulletFactory.Instance.GetBulletList().Where(b => b is not null && b.groupType == GroupType.ME && b.gameObject.activeInHierarchy).Take(6).Select(b => b!.transform.position.ToString()))}; waves {string.Join(" ", waves)} now {game.host.run.time.timeAsDouble - start:0}, wave {director.currentWave}, drop speed {SceneControl.DropSpeed.Z:0.00}, chapter {director._excutingChapter?.GetType().Name}, hero {(API.CurrentMecha as FightActorBase)?.curHP:0}, enemies "
                    + string.Join(" ", SceneManager.Instance._enemyList.Select(e => $"[{(e as EnemyBase)?.monsterVo?.id} {e.transform.position} {e.curHP:0} {e.gameObject.activeInHierarchy} st {(e as EnemyBase)?.Status} hit {e.CanBeHit()} view {e.isInView} border {e.isInBorder}]")));
        }
        atStop?.Invoke(game, pilot);
        bool fell = panels.IsOpen<AliveConfirmPanel>() || director.status == SceneControl.STATUS_FAIL;
        return new Outcome(seed, mode, director.currentWave, sawBoss, fell, director.status == SceneControl.STATUS_PASS, game.host.run.time.timeAsDouble - start);
    }

    /// <summary>
    /// Runs <paramref name="count"/> flights side by side, five at a time, each on a thread of its own:
    /// the runs are apart (each its own run, server and ports) and mostly wait on the network's real
    /// time, and on threads of their own they leave the shared pool to the other tests of the suite.
    /// </summary>
    private static T[] Apart<T>(int count, Func<int, T> fly)
    {
        var results = new T[count];
        var errors = new Exception?[count];
        using var slots = new SemaphoreSlim(5);
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() =>
        {
            slots.Wait();
            try { results[i] = fly(i); }
            catch (Exception e) { errors[i] = e; }
            finally { slots.Release(); }
        }) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        var failed = errors.Where(e => e is not null).ToList();
        if (failed.Count > 0) throw new AggregateException(failed!);
        return results;
    }

    private List<Outcome> FlyAll(PilotMode mode, bool toBoss)
    {
        var outcomes = Apart(10, i => Fly(mode, 1000 + i, toBoss));
        foreach (var o in outcomes) output.WriteLine($"{mode} {o}");
        return outcomes.ToList();
    }

    [Fact]
    public void A_pilot_who_never_moves_falls_before_the_first_boss()
    {
        var outcomes = FlyAll(PilotMode.Still, toBoss: true);
        Assert.True(outcomes.Count(o => o.Fell && !o.SawBoss) >= 8, string.Join("\n", outcomes));
    }

    [Fact]
    public void A_pilot_who_sweeps_without_dodging_reaches_the_first_boss()
    {
        var outcomes = FlyAll(PilotMode.Sweeper, toBoss: true);
        Assert.True(outcomes.Count(o => o.SawBoss) >= 8, string.Join("\n", outcomes));
    }

    /// <summary>The careful pilot passes the whole sector, the walker boss included, in every seed.</summary>
    [Fact]
    public void A_pilot_who_dodges_passes_the_sector()
    {
        var outcomes = FlyAll(PilotMode.Dodger, toBoss: false);
        Assert.True(outcomes.All(o => o.Passed), string.Join("\n", outcomes));
    }

    /// <summary>
    /// The talents a boss leaves are cards to choose from: once they have landed, each shows its name
    /// while the mecha is still far from all of them, so a player reads them before flying into one.
    /// </summary>
    [Fact]
    public void The_talents_the_first_boss_leaves_show_their_names_before_one_is_taken()
    {
        static List<Drop> Talents() => SceneManager.Instance._dropList.OfType<Drop>()
            .Where(d => d.Exists() && d.gameObject.activeInHierarchy && d.Row?.type == DropType.TALENT).ToList();
        bool read = false;
        var outcome = Fly(PilotMode.Dodger, 1000, toBoss: false,
            stopWhen: () => Talents() is { Count: > 0 } offered && offered.All(d => d.dropComplete),
            atStop: (game, pilot) =>
            {
                var offered = Talents();
                Assert.NotEmpty(offered);
                // The player lifts the finger to read the cards.
                pilot.steering = false;
                pilot.Lift();
                for (int i = 0; i < 30; i++) game.host.Step();
                var hero = (MechaHero)API.CurrentMecha!;
                var shown = FollowPools.Current.allNames
                    .Where(n => n.Exists() && n.gameObject.activeInHierarchy && n.alpha >= 0.99f && n.label is { } l && !string.IsNullOrEmpty(l.text))
                    .Select(n => n.label!.text).ToList();
                foreach (var talent in offered)
                {
                    var d = talent.transform.position - hero.transform.position;
                    Assert.True(d.X * d.X + d.Z * d.Z >= talent.Row!.eat_range, $"the mecha is already taking the talent at {talent.transform.position}");
                    string name = talent.GetName();
                    Assert.False(string.IsNullOrEmpty(name), $"talent drop {talent.Row.id} has no name");
                    Assert.Contains(name, shown);
                }
                read = true;
            });
        Assert.True(read, "the boss's talents were never offered: " + outcome);
    }

    /// <summary>A new player's tutorial played by the pilot's input alone; whether it was passed (with what held it when not).</summary>
    internal static (bool Passed, string Why) FlyTutorial(PilotMode mode, int seed, int weaponsLetFall = 0)
    {
        using var game = new GameRun(configure: o =>
        {
            o.Game.RandomSeed = seed;
            o.HeartbeatInterval = TimeSpan.FromHours(1);
        });
        var pilot = new Pilot(game.host.input) { mode = mode, steering = false };
        game.host.run.AddFrameService(pilot);
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => Scenes.active.name == "battle" && SceneControl.Instance.sceneData?.id == 2101, "the tutorial", maxFrames: 3000);
        LoopTests.Pin(seed);
        try
        {
            BattleTests.PlayTutorial(game, SceneChangeManager.Instance.GetMapChange<CoachScene>()!, pilot, weaponsLetFall);
            return (true, "");
        }
        catch (Xunit.Sdk.XunitException e)
        {
            return (false, e.Message.Split('\n')[0]);
        }
    }

    /// <summary>
    /// Weapons let fall by bring new ships for as long as the player misses them: more misses than the
    /// tutorial has weapons to give still end with a weapon to pick up.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_new_player_who_lets_weapons_fall_by_is_sent_another_ship_and_passes_the_tutorial(int weaponsLetFall)
    {
        var outcome = FlyTutorial(PilotMode.Dodger, 2000, weaponsLetFall);
        Assert.True(outcome.Passed, outcome.Why);
    }

    [Theory]
    [InlineData(PilotMode.Dodger, 10)]
    [InlineData(PilotMode.Sweeper, 8)]
    public void A_new_player_passes_the_tutorial_by_input_alone(PilotMode mode, int atLeast)
    {
        var outcomes = Apart(10, i => FlyTutorial(mode, 2000 + i));
        for (int i = 0; i < outcomes.Length; i++) output.WriteLine($"{mode} seed {2000 + i}: {(outcomes[i].Passed ? "passed" : outcomes[i].Why)}");
        Assert.True(outcomes.Count(o => o.Passed) >= atLeast, string.Join("\n", outcomes.Select((o, i) => $"seed {2000 + i}: {(o.Passed ? "passed" : o.Why)}")));
    }
}
