/*
 * Plays the tutorial battle step by step in a headless battle and checks its texts, enemies, waves
 * and closing reports. The constructor enters the tutorial scene and fields the mecha; after that
 * UntilStep waits for a step, and Move, TapBoxes or Kill do what that step asks of the player.
 * Steps have to be finished in order, because the end of one schedules the next. Panel, Hint and
 * Practice read the running state afresh at each use. CoachAssistTests covers the assist step and
 * the shield handler directly, without entering a tutorial scene.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Battle;

/// <summary>The tutorial battle's handler and steps on a headless battle with recording doubles.</summary>
public sealed class CoachSceneTests : IDisposable
{
    private readonly BattleFixture _b = new();
    private readonly CoachScene _scene;
    private readonly SysSceneData _row;

    public CoachSceneTests()
    {
        // Type 2 is what makes the tutorial's handler match this row.
        _row = new SysSceneData { unikey = 2101, id = 2101, type = 2, sectorID = 21, wave = 10, resourceID = "battle", color = [[3]] };
        _b.SetTable(_b.Scene, _row);
        // The practice enemies come from these rows: 906 in the kill step, 905 as the weapon ship
        // and 904 in the skill lesson.
        _b.SetTable(
            new SysMonsterData { unikey = 904, id = 904, type = MonsterType.Enemy },
            new SysMonsterData { unikey = 905, id = 905, type = MonsterType.Enemy },
            new SysMonsterData { unikey = 906, id = 906, type = MonsterType.Enemy });
        // Sector and mode are read back at the very end, in the wave report.
        _b.net.Model.SelectSector = 21;
        _b.net.Model.SelectMode = 1;
        _scene = SceneChangeManager.Instance.GetMapChange<CoachScene>()!;
        var d = _b.director;
        // The row must be set before InitData, which prepares the director for the current scene.
        d.sceneData = _row;
        d.InitData();
        LanguageManager.SetUp("EN");
        // What an earlier battle of another account left behind.
        var data = BattleDataManager.Instance;
        // Account 5, 9 floors and 999 gold are recognisable leftovers: if any of them turns up in
        // the final record, entering the scene did not start a fresh one.
        data.battleInfo = new Sortie.Protocol.Records.PFightResult { playerID = 5, total_floor = 9, gold = 999 };
        data._gold = 999;
        _scene.EnterScene(_row);
        // What the camera's approach does at its end: the first mecha is fielded.
        FighterManager.Instance.CameraPlayComplete();
    }

    private static string W(string key) => LanguageManager.GetWord(key);

    private void Seconds(float s)
    {
        for (float t = 0; t < s - 1e-4f; t += 1f / 60) _b.f.Step();
    }

    private CoachPanel? Panel => UIManager.Instance.FindView<CoachPanel>();
    /// <summary>
    /// The hint line and the label beside a hole are separate texts, content and content2, so box
    /// texts are not found here.
    /// </summary>
    private string? Hint => Panel?.content?.text;
    private FightActorBase Hero => FighterManager.Instance.CurrentHero!.actor;

    private static void Raise(string name, object? data = null) => CommonDispatcher.Instance.dispatchEvent(name, data);

    /// <summary>Holds the mecha 5 units from where it stood until step 1 ends.</summary>
    private void Move()
    {
        var at = Hero.transform.position;
        // Five units a frame pass the 500 that the step asks for on frame 101, well within the
        // limit of 200.
        Hero.transform.position = at + new Vector3(5, 0, 0);
        Assert.True(_b.f.host.RunUntil(() => _scene._currentCoach is not CoachMove, 200));
        Hero.transform.position = at;
    }

    /// <summary>Taps through the boxes of the step that is running, each once its gate opens.</summary>
    private void TapBoxes(int boxes)
    {
        for (int i = 0; i < boxes; i++)
        {
            // The gate has to be waited for, since a click before it opens is ignored.
            Assert.True(_b.f.host.RunUntil(() => Panel is { canNext: true }, 600), $"box {i + 1} of step {_scene.coachID} never opened its gate");
            Panel!.ClickNext(null);
        }
    }

    /// <summary>
    /// Both conditions are needed: the id stays at the finished step's number during the pause
    /// between steps, when no step is running.
    /// </summary>
    private void UntilStep(uint id) =>
        Assert.True(_b.f.host.RunUntil(() => _scene.coachID == id && _scene._currentCoach is not null, 1200), $"step {id} (at {_scene.coachID})");

    /// <summary>Shoots a practice enemy down: it leaves the lists and raises "ENEMY_DEAD", as an enemy's death does.</summary>
    private void Kill(FightActorBase enemy)
    {
        // Off the lists first and the event second, so listeners that count the living no longer
        // find this one.
        _b.Kill(enemy);
        Raise(CommonEnum.ENEMY_DEAD, enemy);
    }

    private List<FightActorBase> Practice => _scene._currentCoach!._testEnemyBase;

    /// <summary>
    /// Checks each delay from both sides: nothing at 6.9 s and the first step at 7.1 s, then
    /// nothing 0.95 s after it ends and the second step at 1.05 s.
    /// </summary>
    [Fact]
    public void StepsRunSevenSecondsAfterEntryThenOneSecondAfterEachOther()
    {
        Assert.Equal(0u, _scene.coachID);
        Seconds(6.9f);
        Assert.Null(_scene._currentCoach);
        Seconds(0.2f);
        var move = Assert.IsType<CoachMove>(_scene._currentCoach);
        Assert.Equal(W("CoachMove.desc1"), Hint);

        // Held 5 units away: 5 a frame, so the sum passes 500 on the 101st frame.
        var start = Hero.transform.position;
        Hero.transform.position = start + new Vector3(0, 0, 5);
        _b.f.host.RunFrames(100);
        Assert.Same(move, _scene._currentCoach);
        // Exactly 500 is not enough to finish; the sum has to go beyond it, which takes one more
        // frame.
        Assert.Equal(500f, move._moveLength, 1);
        _b.f.Step();
        Assert.Null(_scene._currentCoach);
        Assert.False(Panel!.isOpen);
        Seconds(0.95f);
        Assert.Null(_scene._currentCoach);
        Seconds(0.1f);
        Assert.IsType<CoachBattlePanel>(_scene._currentCoach);
        Assert.Equal(2u, _scene.coachID);
    }

    /// <summary>
    /// Leaves inside the one-second pause, when the next step exists only as a pending timer. If
    /// that timer survived, step 2 would start in whatever scene came next.
    /// </summary>
    [Fact]
    public void LeavingBetweenStepsCancelsTheNextOne()
    {
        UntilStep(1);
        Move();
        _scene.LeaveScene(_row);
        Seconds(3f);
        Assert.Equal(1u, _scene.coachID);
        Assert.Null(_scene._currentCoach);
        Assert.Equal(0u, _b.net.Model.SelectSector);
    }

    /// <summary>
    /// Gets to the kill step by the shortest way: the movement, four boxes for the battle panel and
    /// one for shooting.
    /// </summary>
    private void ToStep4()
    {
        UntilStep(1);
        Move();
        UntilStep(2);
        TapBoxes(4);
        UntilStep(3);
        TapBoxes(1);
        UntilStep(4);
    }

    /// <summary>
    /// Three of four enemies are down when the tutorial is left, so one more death would complete
    /// the step. A listener left behind would then raise the wave of a battle that has nothing to
    /// do with it.
    /// </summary>
    [Fact]
    public void LeavingMidStepDropsTheStepsListenersSoALaterBattleIsNotTouched()
    {
        ToStep4();
        Seconds(3.05f);
        // A copy, so that the fourth enemy can still be named after the step that holds the list
        // has been left.
        var four = Practice.ToList();
        foreach (var e in four.Take(3)) Kill(e);
        _scene.LeaveScene(_row);
        uint wave = _b.director.currentWave;
        int calls = _b.screens.calls.Count;
        // The last practice enemy's death, arriving after the tutorial was left.
        Raise(CommonEnum.ENEMY_DEAD, four[3]);
        Assert.Equal(wave, _b.director.currentWave);
        Assert.Equal(calls, _b.screens.calls.Count);
    }

    [Fact]
    public void LeavingWhileABoxIsShownLeavesTheOverlayClearForALaterTutorial()
    {
        ToStep4();
        Seconds(3.05f);
        foreach (var e in Practice.ToList()) Kill(e);
        Seconds(5.6f); // the skill box: dimmed, blocked, a hole
        // A fully dimmed layer is at 0.7, so this shows that the fade-in is practically done
        // before the scene is left.
        Assert.True(Panel!.maskLayer!.alpha > 0.6f);
        Assert.True(Panel.blocker!.activeSelf);
        _scene.LeaveScene(_row);
        Assert.False(Panel.isOpen);
        Assert.Equal(0f, Panel.maskLayer.alpha);
        Assert.False(Panel.blocker.activeSelf);
        Assert.False(Panel.canNext);
        Assert.Equal(Vector4.One, Panel.maskMaterial!.GetVector(Sortie.Framework.UI.UITexture.ClipRangeProperty));
    }

    /// <summary>
    /// Follows steps 2 to 4 through in full, so changing a text, a box size, a delay or the order
    /// of the lessons shows up here.
    /// </summary>
    [Fact]
    public void TheHudBoxesTheHitPointAndTheKillStepRunInOrder()
    {
        UntilStep(1);
        Move();
        UntilStep(2);
        Assert.Equal(W("CoachBattlePanel.desc1"), Hint);
        Seconds(2.05f);
        Assert.Contains("hud", _b.screens.calls);
        // A tap before the first box's 2 s does nothing.
        Seconds(1.6f);
        Assert.Equal(W("CoachBattlePanel.desc2"), Panel!.content2!.text);
        // The first box's 2 s are not over yet, so this click must leave the text alone.
        Panel.ClickNext(null);
        Assert.Equal(W("CoachBattlePanel.desc2"), Panel.content2.text);
        TapBoxes(1);
        Assert.Equal(W("CoachBattlePanel.desc4"), Panel.content2.text);
        TapBoxes(1);
        // The eighth text comes before the fifth: the order of the boxes is not that of the keys'
        // numbers.
        Assert.Equal(W("CoachBattlePanel.desc8"), Panel.content2.text);
        Assert.Equal(new Vector3(140, 40, 0), Panel.box!.size);
        TapBoxes(1);
        Assert.Equal(W("CoachBattlePanel.desc5"), Panel.content2.text);
        TapBoxes(1);

        UntilStep(3);
        Assert.True(_b.f.host.RunUntil(() => Panel.content2.text == W("CoachShoot.desc2"), 60));
        Assert.Equal(new Vector3(18, 18, 0), Panel.box.size);
        TapBoxes(1);
        Assert.True(_b.f.host.RunUntil(() => Hint == W("CoachShoot.desc1"), 120));
        // Shooting is allowed from the third step on, as the kill step cannot be passed without
        // it.
        Assert.True(FighterManager.Instance.CurrentHero!.canShoot);

        UntilStep(4);
        Assert.Equal(W("CoachKill.desc1"), Hint);
        Assert.Equal((1u, ColorType.BLUE), (_b.director.currentWave, _b.director.CurrentColorType));
        Seconds(3.05f);
        // Four enemies stand 4 units apart, centred on x 0.
        Assert.Equal([-6f, -2f, 2f, 6f], Practice.Select(e => MathF.Round(e.transform.position.X, 3)));
        Assert.All(Practice, e => Assert.InRange(e.transform.position.Z, 20f, 25f)); // at 25 and flying in
        Assert.All(Practice, e => Assert.Equal(0.8f, e.transform.localScale.X));
        Assert.Equal([906u, 906u, 906u, 906u], _b.spawner.made.Select(m => m.id));
        Seconds(1.05f);
        // One second after they appear, their flight from z 25 has ended at 10.
        Assert.All(Practice, e => Assert.Equal(10f, e.transform.position.Z, 1));
        var four = Practice.ToList();
        foreach (var e in four.Take(3)) Kill(e);
        // The wave and the colour must not change until the last of the four is down.
        Assert.Equal(1u, _b.director.currentWave);
        Kill(four[3]);
        Assert.Equal((2u, ColorType.YELLOW), (_b.director.currentWave, _b.director.CurrentColorType));
        Assert.Equal(["wave 1", "color", "wave 2", "color"], _b.screens.calls.Where(c => c.StartsWith("wave") || c == "color"));
        Seconds(5.6f);
        Assert.Equal(CoachKill.SkillText, Panel.content2.text);
        Assert.Equal(new Vector3(105, 235, 0), Panel.box.size);
        TapBoxes(1);
        Seconds(1.05f);
        Assert.Equal(CoachKill.RageText, Panel.content2.text);
        TapBoxes(1);
        UntilStep(5);
    }

    /// <summary>
    /// Takes the shortest way to step 5, then plays the weapon and control lessons to the end of
    /// the battle. The same weapon-change event means a pickup in one step and a switch in the
    /// next, so the waits between them decide what it does.
    /// </summary>
    [Fact]
    public void TheWeaponShipComesBackUntilItIsDestroyedThenTheSwitchAndSkillLessonsPassTheBattle()
    {
        UntilStep(1);
        Move();
        UntilStep(2);
        TapBoxes(4);
        UntilStep(3);
        TapBoxes(1);
        UntilStep(4);
        Seconds(3.05f);
        foreach (var e in Practice.ToList()) Kill(e);
        TapBoxes(2);
        UntilStep(5);
        Assert.Equal(W("CoachWeapon.desc1"), Hint);
        var ship = Assert.Single(Practice);
        Assert.Equal(905u, _b.spawner.made[^1].id);
        // Made above the view (z = 25) and flown in, as the practice enemies are, to where the camera sees it.
        Assert.True(ship.transform.position.Z > 20, $"the ship starts above the view: {ship.transform.position}");
        Seconds(1.05f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 10), ship.transform.position) < 0.01f, $"the ship stopped at {ship.transform.position}");

        // A weapon drop left behind while the second slot is empty brings another ship.
        _b.state.weapon2 = 0;
        Raise(CommonEnum.WEAPON_DEAD);
        Assert.Equal(2, Practice.Count);
        // With something in the second slot, a lost drop no longer matters and the count stays at
        // 2.
        _b.state.weapon2 = 10006;
        Raise(CommonEnum.WEAPON_DEAD);
        Assert.Equal(2, Practice.Count);
        // A ship that left unharmed is replaced; one shot down leads on to the pickup.
        Raise(CommonEnum.ENEMY_DEAD, ship);
        Assert.Equal(3, Practice.Count);
        Assert.Equal(W("CoachWeapon.desc1"), Hint);
        ship.curHP = 0;
        Raise(CommonEnum.ENEMY_DEAD, ship);
        Assert.Equal(W("CoachWeapon.desc2"), Hint);
        Raise(CommonEnum.HERO_CHANGE_WEAPON);
        Assert.Equal(W("CoachWeapon.desc3"), Hint);

        Seconds(2.05f);
        Assert.Equal(W("CoachControlPanel.desc3"), Hint);
        Assert.True(Panel!.blocker!.activeSelf);
        Assert.True(Panel.pointerEffect!.activeSelf);
        Raise(CommonEnum.HERO_CHANGE_WEAPON);
        Assert.Equal(W("CoachControlPanel.desc4"), Hint);
        Assert.False(Panel.blocker.activeSelf);
        Assert.False(FighterManager.Instance.CurrentHero!.canShoot);
        // Remembers how many enemies existed, so that the next check sees just the three made for
        // the skill lesson.
        int made = _b.spawner.made.Count;
        Seconds(2.05f);
        Assert.Equal([904u, 904u, 904u], _b.spawner.made.Skip(made).Select(m => m.id));
        Assert.Equal([-5f, 0f, 5f], Practice.Select(e => MathF.Round(e.transform.position.X, 3)));
        Seconds(1.05f);
        Assert.Equal(W("CoachControlPanel.desc6"), Hint);
        Raise(CommonEnum.HERO_USE_SKILL);
        Assert.Equal(W("CoachControlPanel.desc7"), Hint);
        Seconds(3.05f);
        Assert.Equal(W("CoachControlPanel.desc8"), Hint);
        // The last text stays up for 3 s before the battle counts as passed.
        Assert.Equal(SceneControl.STATUS_PLAYING, _b.director.status);
        Seconds(3.05f);
        Assert.Equal(SceneControl.STATUS_PASS, _b.director.status);
        Seconds(1.05f);
        // The sixth step is the last, so no further one may start after the pause.
        Assert.Equal(6u, _scene.coachID);
        Assert.Null(_scene._currentCoach);

        // 3 s after the pass the reports go out in the pass order, with this battle's own record.
        _b.link.Sent.Clear();
        Seconds(2f);
        Assert.Equal(["2_4", "2_6", "2_3", "2_13", "2_17"], _b.link.Sent.Select(DirectorTests.Key).Where(k => k.StartsWith("2_")).ToList());
        var record = _b.link.Sent.OfType<Sortie.Protocol.Messages.Requests.SectorFightRecord_C2S_2_13>().Single().info;
        // Player 77 and 2 floors are this battle's own figures, against the 5 and 9 planted in the
        // constructor.
        Assert.Equal((77u, 2u), (record.playerID, record.total_floor));
        Assert.NotEqual(999u, record.gold);
        var wave = _b.link.Sent.OfType<Sortie.Protocol.Messages.Requests.SectorWaveInfo_C2S_2_4>().Single();
        Assert.Equal((1u, 21u, 2u), (wave.mode, wave.sector_id, wave.wave));
    }

    /// <summary>
    /// The second handler refuses even the tutorial's own row, so the two can never both run one
    /// scene.
    /// </summary>
    [Fact]
    public void OnlyTypeTwoScenesAreTheTutorialsAndTheSecondHandlerNeverMatches()
    {
        Assert.True(_scene.IsSceneMatched(_row));
        Assert.False(_scene.IsSceneMatched(new SysSceneData { type = 3 }));
        Assert.False(_scene.IsSceneMatched(new SysSceneData { type = 1 }));
        var second = SceneChangeManager.Instance.GetMapChange<CoachSceneSector1>()!;
        Assert.False(second.IsSceneMatched(_row));
    }

    public void Dispose() => _b.Dispose();
}

/// <summary>The assist tutorial that never matches: still built, its shields and its one completion.</summary>
public sealed class CoachAssistTests : IDisposable
{
    private readonly BattleFixture _b = new();

    [Fact]
    public void EnemiesWhoseRowsAskForItAreShieldedAndBuffed()
    {
        // With 40 hit points the shield comes to 80, in line with the 2 in the first entry; the 9
        // in the second leaves no trace in the result.
        _b.SetTable(new SysMonsterData { unikey = 77, id = 77, type = MonsterType.Enemy, sector_info = [[1, 0, 2], [0, 0, 9]] });
        var enemy = (TestEnemy)_b.spawner.GetEnemy(77, null, null, null, Vector3.Zero, false, null)!;
        enemy.maxHP = 40;
        // A dispatcher of its own keeps the event from reaching any listener but the handler under
        // test.
        var bus = new MyEventDispatcher();
        bus.addEventListener(CommonEnum.CREATE_ENEMY, new CoachSceneSector1().EnemyCreated);
        bus.dispatchEvent(CommonEnum.CREATE_ENEMY, enemy);
        Assert.Equal((80f, 80f), (enemy.shield, enemy.maxShield));
    }

    /// <summary>
    /// Raises the events the step waits for in order: the ally arrives after 3 s, three resources
    /// are gathered, the power-up follows and then enemies fall. Three deaths in one frame must
    /// still give one completion, as a second would start the follow-up twice.
    /// </summary>
    [Fact]
    public void TheAssistStepCompletesOnceHoweverManyEnemiesFall()
    {
        // The step needs a running battle with a mecha in the field, which the end of the camera's
        // approach provides.
        _b.Begin();
        FighterManager.Instance.CameraPlayComplete();
        var step = new CoachAssist();
        int completions = 0;
        step.addEventListener(CoachBase.COACHCOMPLETE, _ => completions++);
        step.StartCoach();
        _b.f.host.RunSeconds(3.1f);
        Assert.NotNull(step._assit);
        _b.f.host.RunSeconds(6.1f);
        for (int i = 0; i < 3; i++) CommonDispatcher.Instance.dispatchEvent(CommonEnum.GET_RESOURCE);
        // Counts the resources gathered, one for each event.
        Assert.Equal(3u, step._num);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ASSIST_POWERUP);
        _b.f.host.RunSeconds(8.1f);
        for (int i = 0; i < 3; i++) CommonDispatcher.Instance.dispatchEvent(CommonEnum.ENEMY_DEAD, new GameObject("e").AddComponent<TestEnemy>());
        _b.f.host.RunSeconds(3.1f);
        Assert.Equal(1, completions);
        Assert.Equal(SceneControl.STATUS_PASS, _b.director.status);
    }

    public void Dispose() => _b.Dispose();
}
