using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The game played as a player would, by the scripted pilot: a player who has passed the tutorial
/// goes from the logo through the guest login to the menu and into a sector's battle, through its
/// waves to the first boss and past it.
/// </summary>
public sealed class LoopTests
{
    /// <summary>The game time at which every run starts loading the first battle (seconds).</summary>
    private const double BattleClock = 600;

    /// <summary>The seed the battles of these tests are flown with.</summary>
    private const int Seed = 20260;

    /// <summary>A run up to a sector battle's start, with the pilot and the digests on.</summary>
    internal sealed class Flight : IDisposable
    {
        // The server's heartbeat carries its wall clock and comes by wall time, so it would land
        // in a different frame of every run: these runs hear it once, at the login. The tutorial
        // counts as passed, so the login reaches the menu.
        public readonly GameRun game = new(configure: o =>
        {
            o.HeartbeatInterval = TimeSpan.FromHours(1);
            o.Game.FirstSectorPassed = true;
        });
        public readonly Pilot pilot;
        public readonly BattleDigestRecorder digests = new();

        /// <param name="battleSeed">The seed the game begins the battle from; null: the test's <see cref="Seed"/>,
        /// or with <paramref name="drawn"/> the one the game draws.</param>
        public Flight(uint sector = 11, uint difficulty = 0, uint mode = 1, double battleClock = BattleClock, int? battleSeed = null, bool drawn = false,
            Action? beforeBattle = null)
        {
            pilot = new Pilot(game.host.input);
            game.host.run.AddFrameService(pilot);
            game.host.run.AddFrameService(digests);
            LoginTests.StartToPanel(game);
            LoginTests.PressLogin(game);
            LoginTests.UntilInGame(game);
            game.Until(() => SceneControl.Instance._currentSceneID == SceneChangeBase.MAIN_UI && Scenes.active.name == "mainui" && !ResourcesManager.isLoading
                && !UIManager.Instance.IsOpen<LoadingPanel>(), "the main menu", maxFrames: 3000);
            // How long the logo, the login and the menu took depends on the network. Timers and cooldowns
            // compare absolute game times, so a battle begun a few frames later rounds differently:
            // one long frame (as after the app was suspended) takes every run to the same game time
            // before the battle loads. From here on the battle is a function of its seed, its rows
            // and the pilot's input.
            var time = game.host.run.time;
            float cap = time.maximumDeltaTime;
            time.maximumDeltaTime = float.MaxValue;
            game.host.clock.Advance(battleClock - time.timeAsDouble);
            game.host.run.Frame();
            time.maximumDeltaTime = cap;
            // As the menu's departure leaves it: the sector, difficulty and mode chosen, then the battle's scene.
            var model = Sortie.Game.Net.Controllers.NetContext.Current.Model;
            model.SelectSector = sector;
            model.SelectDiff = difficulty;
            model.SelectMode = mode;
            uint scene = sector * 100 + 1;
            beforeBattle?.Invoke();
            if (!drawn) SceneControl.Instance.nextBattleSeed = battleSeed ?? Seed;
            SceneControl.Instance.SceneChange(scene);
            game.Until(() => Scenes.active.name == "battle" && SceneControl.Instance.sceneData?.id == scene, $"the battle of sector {sector}", maxFrames: 3000,
                state: () => $"scene {Scenes.active.name}, current {SceneControl.Instance._currentSceneID}, data {SceneControl.Instance.sceneData?.id}");
            digests.Start();
        }

        public static SceneControl Director => SceneControl.Instance;

        public MechaHero Hero => Assert.IsType<MechaHero>(API.CurrentMecha);

        /// <summary>Runs to wave <paramref name="wave"/>, in waits short enough for the wall-clock bound.</summary>
        public void UntilWave(uint wave, Action? eachFrame = null)
        {
            while (Director.currentWave < wave)
            {
                uint from = Director.currentWave;
                game.Until(() => Director.currentWave > from || Director.status != SceneControl.STATUS_PLAYING, $"wave {from + 1}",
                    eachFrame: eachFrame, state: State);
                Assert.True(Director.status == SceneControl.STATUS_PLAYING, $"the battle ended in wave {Director.currentWave}: {State()}");
            }
        }

        public string State() =>
            $"wave {Director.currentWave}, status {Director.status}, hero {(API.CurrentMecha as FightActorBase)?.curHP:0}/{(API.CurrentMecha as FightActorBase)?.maxHP:0}, " +
            $"hero at {(API.CurrentMecha as FightActorBase)?.transform.position}, enemies {SceneManager.Instance._enemyList.Count} " +
            string.Join(" ", SceneManager.Instance._enemyList.Select(e => $"[{(e as EnemyBase)?.monsterVo?.id} {e.transform.position} {e.curHP:0} {e.gameObject.activeInHierarchy}]")) +
            $", drops {SceneManager.Instance._dropList.Count} [{string.Join(" ", SceneManager.Instance._dropList.Select(d => d.transform.position.ToString() + (d.gameObject.activeInHierarchy ? "" : " gone")))}], " +
            $"bosses killed {BattleModel.Instance.kill_boss}, talents {BattleModel.Instance.GetAllTalent().Count}, touches {Input.touchCount}, time scale {Time.timeScale}, " +
            $"mecha active {(API.CurrentMecha as FightActorBase)?.gameObject.activeInHierarchy}, boss {(API.CurrentBoss as FightActorBase)?.curHP:0}, pilot frames {pilot.steeredFrames}";

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// The battle flown from <paramref name="seed"/>: the battle's start takes it when it comes after
    /// this call, and a battle already begun is begun again from it.
    /// </summary>
    internal static void Pin(int seed)
    {
        SceneControl.Instance.nextBattleSeed = seed;
        BattleSeed.Begin(seed);
    }

    [Fact]
    public void The_pilot_flies_a_sectors_battle_to_its_boss_and_kills_it()
    {
        using var flight = new Flight();
        var director = Flight.Director;
        Assert.Equal(1101u, director.sceneData!.id);
        flight.UntilWave(1);
        var hero = flight.Hero;
        // Room for a laser's single hit, which no refill after the frame can undo.
        hero.maxHP = hero.curHP = 1000;
        float lowest = hero.maxHP, startHP = hero.maxHP;
        // The battle's end screens (results, revive, the mecha picker) are not built yet, so a fall
        // would end the run: the hits are counted and the hit points refilled after each frame.
        int hits = 0;
        void Keep()
        {
            if (API.CurrentMecha is not MechaHero h) return;
            if (h.curHP < h.maxHP) hits++;
            lowest = Math.Min(lowest, h.curHP);
            h.curHP = h.maxHP;
        }
        flight.UntilWave(5, Keep);
        Assert.True(flight.pilot.steeredFrames > 600, "the pilot steered: " + flight.State());
        flight.game.Until(() => API.CurrentBoss.IsAlive(), "the boss", eachFrame: Keep, state: flight.State);
        var boss = Assert.IsAssignableFrom<EnemyBase>(API.CurrentBoss);
        Assert.Equal(5801u, boss.monsterVo!.id);
        flight.game.Until(() => boss.IsDeadInLife || !boss.gameObject.activeInHierarchy, "the boss killed", eachFrame: Keep, state: flight.State);
        Assert.True(BattleModel.Instance.kill_boss > 0, "the boss counted as killed: " + flight.State());
        // The boss leaves talents; flying into one takes it and opens the next stage.
        flight.game.Until(() => BattleModel.Instance.GetAllTalent().Count > 0, "a talent taken", eachFrame: Keep, state: flight.State);
        flight.UntilWave(6, Keep);
        Assert.True(hero.maxHP > startHP, "the pilot collected hit point drops");
        Assert.True(lowest < hero.maxHP, "the enemies' fire reached the mecha at least once");
        Assert.True(hits < 60, $"the pilot sidestepped most fire: {hits} frames with a hit");
    }

    /// <summary>
    /// Every listed sector's battle loads and plays its first two waves with the pilot, at difficulties
    /// 0 to 4 of the plain, two-type and ranked modes: the sector's own monster types spawn, and nothing
    /// is logged as an error. The mecha is kept from falling.
    /// </summary>
    [Theory]
    [InlineData(11u, 0u, 1u)]
    [InlineData(12u, 1u, 2u)]
    [InlineData(13u, 2u, 2u)]
    [InlineData(14u, 3u, 2u)]
    [InlineData(15u, 4u, 2u)]
    public void A_sectors_battle_plays_its_waves_with_the_pilot(uint sector, uint difficulty, uint mode)
    {
        using var flight = new Flight(sector, difficulty, mode);
        flight.UntilWave(1);
        var spawned = new HashSet<uint>();
        // This run looks at what spawns, not at survival: at difficulties 3 and up one fall loses the
        // battle, and a column of heavies can bring 10 hit points down within one frame.
        flight.Hero.maxHP = flight.Hero.curHP = 1e9f;
        flight.UntilWave(3, () =>
        {
            if (API.CurrentMecha is MechaHero h) h.curHP = h.maxHP;
            foreach (var e in SceneManager.Instance._enemyList)
                if (e is EnemyBase { monsterVo: { } vo }) spawned.Add(vo.id);
        });
        var types = DataCenter.Instance.getDicByType<Sortie.Data.Records.SysMonstertypeData>()!.Values;
        var ofSector = types.Where(t => t.sectorID == sector).SelectMany(t => t.monsterList.Select(m => m[1])).ToHashSet();
        Assert.True(spawned.Overlaps(ofSector), $"sector {sector}: spawned [{string.Join(", ", spawned)}], its types list [{string.Join(", ", ofSector)}]");
        var missing = flight.game.host.log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>The pinned digests of the first battle's opening, flown by the pilot from <see cref="Seed"/>.</summary>
    private static string PinnedFile
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
                    return Path.Combine(dir.FullName, "tests", "Sortie.EndToEnd.Tests", "Pinned", "first-battle.digests");
            throw new InvalidOperationException("repository root not found");
        }
    }

    private static List<(int Frame, ulong Digest)> FlyOpening(int digests, double battleClock = BattleClock) =>
        FlyOpening(digests, battleClock, null, drawn: false).Digests;

    private static (int Seed, List<(int Frame, ulong Digest)> Digests) FlyOpening(int digests, double battleClock, int? battleSeed, bool drawn, Action? beforeBattle = null)
    {
        using var flight = new Flight(battleClock: battleClock, battleSeed: battleSeed, drawn: drawn, beforeBattle: beforeBattle);
        flight.game.Until(() => flight.digests.digests.Count >= digests, $"{digests} digests", eachFrame: () =>
        {
            if (API.CurrentMecha is MechaHero h) h.curHP = h.maxHP;
        }, state: flight.State);
        Assert.True(flight.pilot.steeredFrames > 0, "the pilot steered");
        if (!drawn) Assert.Equal(battleSeed ?? Seed, flight.digests.seed);
        return (flight.digests.seed, flight.digests.digests.Take(digests).ToList());
    }

    private static string FirstDifference(List<(int Frame, ulong Digest)> expected, List<(int Frame, ulong Digest)> actual)
    {
        for (int i = 0; i < Math.Min(expected.Count, actual.Count); i++)
            if (expected[i] != actual[i])
                return $"the first digest that differs is frame {actual[i].Frame}: {BattleDigest.Text(expected[i].Digest)} expected, {BattleDigest.Text(actual[i].Digest)} found";
        return expected.Count == actual.Count ? "" : $"{expected.Count} digests expected, {actual.Count} found";
    }

    /// <summary>
    /// The first battle's first twenty digests (a digest every 60 frames), flown twice from one seed,
    /// are the same, and the same as the pinned ones. A change of the simulation, the sample rows or
    /// the pilot moves them: when the change is meant, run the test once with SORTIE_REPIN=1 to write
    /// the new ones, and commit the file with the change.
    /// </summary>
    [Fact]
    public void A_battle_flown_twice_from_one_seed_gives_the_same_digests_as_the_pinned_ones()
    {
        const int Count = 20;
        var first = FlyOpening(Count);
        var second = FlyOpening(Count);
        Assert.True(FirstDifference(first, second).Length == 0, "two runs from one seed: " + FirstDifference(first, second));
        Assert.Equal(Enumerable.Range(0, Count).Select(i => i * BattleDigestRecorder.Every), first.Select(d => d.Frame));
        Assert.True(first.Select(d => d.Digest).Distinct().Count() > Count / 2, "the digests follow the battle as it changes");
        string file = PinnedFile;
        var lines = first.Select(d => $"{d.Frame} {BattleDigest.Text(d.Digest)}").ToList();
        if (Environment.GetEnvironmentVariable("SORTIE_REPIN") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllLines(file, ["# frame digest: the first battle from seed " + Seed + ", flown by the pilot (LoopTests)", .. lines]);
            return;
        }
        string diff = FirstDifference(Pinned(), first);
        Assert.True(diff.Length == 0, "against the pinned digests: " + diff + " (a meant change: run once with SORTIE_REPIN=1)");
    }

    private static List<(int Frame, ulong Digest)> Pinned()
    {
        string file = PinnedFile;
        Assert.True(File.Exists(file), file + " is missing: run once with SORTIE_REPIN=1");
        return File.ReadAllLines(file).Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => l.Split(' ')).Select(p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), ulong.Parse(p[1], System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture))).ToList();
    }

    /// <summary>
    /// How long the game had been running when the battle began changes nothing: begun after an hour
    /// X gives the pinned digests (flown at 600 s).
    /// </summary>
    [Theory]
    [InlineData(1200.0)]
    [InlineData(36000.0)]
    public void The_same_battle_begun_later_in_the_run_gives_the_pinned_digests(double battleClock)
    {
        var flown = FlyOpening(20, battleClock);
        string diff = FirstDifference(Pinned(), flown);
        Assert.True(diff.Length == 0, $"begun at {battleClock} s against the pinned digests (begun at {BattleClock} s): " + diff);
    }

    /// <summary>
    /// A battle as the game begins it (its seed drawn at the start, nothing pinned by the test) is
    /// flown again, digest for digest, from the one seed recorded with its digests: later in the run,
    /// and after the run's generator drew other numbers before the battle.
    /// </summary>
    [Fact]
    public void A_battle_begun_by_the_game_is_flown_again_from_the_seed_recorded_with_its_digests()
    {
        const int Count = 20;
        var first = FlyOpening(Count, BattleClock, battleSeed: null, drawn: true);
        var again = FlyOpening(Count, BattleClock + 90, battleSeed: first.Seed, drawn: false, beforeBattle: () =>
        {
            for (int i = 0; i < 7; i++) EngineRandom.Range(0, 100);
        });
        Assert.True(FirstDifference(first.Digests, again.Digests).Length == 0, $"seed {first.Seed} flown again: " + FirstDifference(first.Digests, again.Digests));
        Assert.True(first.Digests.Select(d => d.Digest).Distinct().Count() > Count / 2, "the digests follow the battle");
    }
}
