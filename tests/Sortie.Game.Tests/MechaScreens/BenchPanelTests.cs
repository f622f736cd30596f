/*
 * Runs the designers' test benches headless: TryShootPanel2 with four dummies, TryShootPanel over
 * the menu with three, and TryMonsterPanel, which plays waves through SceneControl. A test usually
 * turns the developer setting on, publishes the BattleContext and opens a panel, then presses its
 * rows and buttons by calling their handlers or tapping keys. The benches share state that
 * outlives a panel: the developer setting, the enemy list of SceneManager, the wave of
 * SceneControl and the hooks to the menu. Two recording doubles stand in for the menu bar and the
 * skill runner, so that calls can be compared in order.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Player;
using Sortie.Game.Combat;
using Sortie.Game.Tests.Combat;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The menu side of the bench over the menu, recorded.</summary>
internal sealed class RecordingBenchMenu : MechaMenuDouble
{
    /// <summary>
    /// Each call becomes one line of text in the order it came, such as return True, so a test can
    /// compare the whole sequence. The tween flag is left out of the text.
    /// </summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Kept just as handed over, null included; a test presses the button by invoking it.
    /// </summary>
    public Action? LastReturn { get; private set; }
    public Action? LastLeft { get; private set; }

    public override void ShowReturn(bool show, Action? callback, bool tween)
    {
        Calls.Add($"return {show}");
        LastReturn = callback;
    }

    public override void ShowLeftBtn(bool show, Action? callback, string text, bool tween)
    {
        Calls.Add($"left {show} \"{text}\"");
        LastLeft = callback;
    }

    public override void SetIdle() => Calls.Add("idle");
}

/// <summary>A skill control that writes down the skills it is asked to use.</summary>
internal sealed class RecordingSkills : ISkillRunner
{
    /// <summary>
    /// Passes on to the overload with a type, so a skill lands in Used whichever way it is asked
    /// for.
    /// </summary>
    public bool UseSkill(Sortie.Data.Records.SysSkillData data) => UseSkill(data, 0);
    public void ClearSkill() { }
    public void SetFrozen(bool value) { }
    /// <summary>
    /// Ids in the order of use, with repeats kept.
    /// </summary>
    public List<uint> Used { get; } = new();
    public void SetOwner(FightActorBase owner, bool unscaleTime) { }
    public void Update() { }
    public bool UseSkill(Sortie.Data.Records.SysSkillData data, int type)
    {
        // Noted first and then reported as a success, so the caller goes on as if the skill had
        // started.
        Used.Add(data.id);
        return true;
    }
    public void CancelSkill(uint id) { }
    public void ClearUpdate() { }
}

/// <summary>The shooting benches and the monster bench over the shipped content, headless.</summary>
public sealed class BenchPanelTests
{
    /// <summary>
    /// Local position, because the formations are laid out relative to the dummies' parent.
    /// </summary>
    private static Vector3 Place(EnemyBase e) => e.transform.localPosition;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// FindView may find nothing, and the null then passes on under the exclamation mark. The
    /// caller must have set the conditions under which the bench opens, developer mode above all.
    /// </summary>
    private static T Open<T>(MechaScreenFixture f) where T : PanelBase
    {
        f.panels.OpenView<T>(false);
        return f.panels.FindView<T>()!;
    }

    /// <summary>
    /// Follows one bench through opening, closing, reopening and all three formations. Dummies live
    /// as long as the bench and are reused, while the mecha model is built anew on each opening and
    /// takes over the last one's place.
    /// </summary>
    [Fact]
    public void TheShootingBenchMakesItsFourDummiesOnceAndRebuildsTheMechaWhereTheLastOneStood()
    {
        using var f = new MechaScreenFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        BattleContext.Publish();
        var bench = Open<TryShootPanel2>(f);
        Assert.True(bench.isOpen);
        Assert.Equal(TryShootPanel2.DummyIds, bench.dummies.Select(d => d.monsterVo!.id));
        Assert.All(bench.dummies, d =>
        {
            Assert.True(d.isInBorder);
            Near(Vector3.One * 0.7f, d.transform.localScale);
            Assert.Contains(d, SceneManager.Instance.GetEnemyList());
        });
        // The first formation change, made with the dummies, goes to formation 1: a row at z 10.
        Assert.Equal(1, bench.arrayType);
        // Four places in a row, x = 5k - 5: -5, 0, 5 and 10.
        for (int k = 0; k < 4; k++)
        {
            Near(new Vector3(5 * k - 5, 0, 10), Place(bench.dummies[k]));
            Assert.Equal(EnemyBase.STATE_BEHIT, bench.dummies[k].Status);
            Assert.True(bench.dummies[k].CanBeHit());
        }

        // The mecha: the role table's first row of id 1, armed with the first open weapon.
        var first = bench.mecha!;
        Assert.Same(bench.mechaParent!.transform, first.transform.parent);
        Near(TryShootPanel2.MechaPlace, first.transform.localPosition);
        var role = bench.mechas!.Current()!;
        Assert.Equal(1u, role.id);
        Assert.Equal((1u, role.skinID), (first.mechaVo!.fighterVo!.fighterID, first.mechaVo.fighterVo.skin));
        Assert.Equal(10005u, first.currentWeapon!.id);
        Assert.Equal("wuqi_a1", bench.iconName);
        Assert.Equal("drop_weapon_1_0", bench.dropPreview!.name);
        Assert.Equal("gun_1", bench.modelPreview!.name);

        // Steered elsewhere, then reopened: the new model stands where the last one was, and holds there.
        var moved = new Vector3(3, 0, 2);
        first.transform.position = moved;
        f.panels.CloseView<TryShootPanel2>(false, null);
        f.panels.OpenView<TryShootPanel2>(false);
        // Both lists are checked, since dummies made a second time could stay in the scene's enemy
        // list even if the bench's own list looked right.
        Assert.Equal(4, bench.dummies.Count);
        Assert.Equal(4, SceneManager.Instance.GetEnemyList().Count);
        var second = bench.mecha!;
        Assert.NotSame(first, second);
        // The old model has to leave the holder at once; otherwise the holder would have two
        // children here and not one.
        Assert.Null(first.transform.parent);
        Assert.Equal(1, bench.mechaParent.transform.childCount);
        Near(moved, second.transform.position);
        // The steering target must move along with the position, or the new mecha would set off
        // for another place.
        Near(moved, second.targetPos);

        // Formation 2 hides them and takes their hit state; formation 0 is a column.
        bench.ChangeArray();
        Assert.All(bench.dummies, d => Assert.False(d.gameObject.activeSelf));
        Assert.All(bench.dummies, d => Assert.Equal(EnemyBase.STATE_NONE, d.Status));
        bench.ChangeArray();
        // The second change wraps from 2 to 0, so the cycle has three steps. The column has z = 5k
        // - 3: -3, 2, 7 and 12, and the dummies are visible again.
        for (int k = 0; k < 4; k++)
        {
            Near(new Vector3(0, 0, 5 * k - 3), Place(bench.dummies[k]));
            Assert.True(bench.dummies[k].gameObject.activeSelf);
        }
    }

    /// <summary>
    /// Every change here, rage, weapon row or typed id, arms the mecha again, so bench.mecha is
    /// read afresh after each one. The text on the rage button names the mode that a press would
    /// switch to, not the present one.
    /// </summary>
    [Fact]
    public void RageReArmsAtOnceAndTheIconAndPreviewsFollowTheWeaponsSkin()
    {
        using var f = new MechaScreenFixture();
        BattleContext.Publish();
        var bench = Open<TryShootPanel2>(f);
        Assert.Equal("狂暴", bench.violentText);
        bench.ViolentHandle();
        Assert.True(bench.isViolent);
        Assert.Equal("普通", bench.violentText);
        Assert.Equal("mecha_2_attack", bench.mecha!.attackName);
        // The animation row shows the weapon's normal attack number in either mode.
        Assert.Equal(1, bench.actions!.GetIndex());
        bench.ViolentHandle();
        Assert.Equal("狂暴", bench.violentText);
        Assert.Equal("mecha_1_attack", bench.mecha!.attackName);

        // Bound by id: paint 2 of the starter gun shows its painted icon.
        bench.input!.value = "10005";
        // The key 10005002 is weapon id 10005 times 1000 plus skin 2. The loop ends only when the
        // row reaches it, so the shipped content must hold that paint.
        bench.weapons!.NextHandle();
        while (bench.weapons.GetCurrentWeapon()!.unikey != 10005002) bench.weapons.NextHandle();
        Assert.Equal("wuqi_a1_wg_2", bench.iconName);
        Assert.Equal(2u, bench.mecha!.currentWeapon!.skin);
        // That paint has no drop row of its own: no drop preview, a log line.
        Assert.Null(bench.dropPreview);
        Assert.Contains(f.Log(LogLevel.Warning), m => m.Contains("weapon 10005002 has no drop row"));

        // A typed id that is not a number changes nothing; a good one binds that weapon.
        var shown = bench.mecha;
        // The middle character is a letter, so the text looks like a number but does not parse.
        bench.input.value = "1o1";
        bench.ChangeWeapon();
        Assert.Same(shown, bench.mecha);
        Assert.Contains(f.Log(LogLevel.Warning), m => m.Contains("weapon id \"1o1\" is not a whole number"));
        bench.input.value = "102";
        bench.ChangeWeapon();
        Assert.Equal(102u, bench.mecha!.currentWeapon!.id);
        Assert.Equal("wuqi_a12", bench.iconName);
    }

    /// <summary>
    /// Covers the three rows that act on the mecha itself: animation, model and skill. The first
    /// two take effect when the row moves; the skill row only chooses, and F2 or UseSkill fires.
    /// </summary>
    [Fact]
    public void TheAnimationModelAndSkillRowsDriveTheMechaAndF2FiresTheSkill()
    {
        using var f = new MechaScreenFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        BattleContext.Publish();
        var skills = new RecordingSkills();
        // Set before the bench opens, so the mecha is built with the recorder. The factory gives
        // back the same object each time, which keeps one list even after the model is rebuilt.
        BattleContext.Current.Skills = new TestSkills(() => skills);
        var bench = Open<TryShootPanel2>(f);
        bench.actions!.NextHandle();
        Assert.Equal("mecha_2_attack", bench.mecha!.attackName);
        // From 2 back to 1, then past the start to the last entry, 23.
        bench.actions.PreHandle();
        bench.actions.PreHandle();
        Assert.Equal(23, bench.actions.GetIndex());
        Assert.Equal("mecha_23_attack", bench.mecha.attackName);

        // The mecha row rebuilds the model for the next role id.
        var before = bench.mecha;
        bench.mechas!.StepMecha(1);
        Assert.NotSame(before, bench.mecha);
        Assert.Equal(bench.mechas.currID, bench.mecha!.mechaVo!.fighterVo!.fighterID);
        Assert.NotEqual(1u, bench.mechas.currID);

        // F2 fires the chosen skill, as the use button does; closed, the key does nothing.
        var skill = bench.skills!.GetCurrentWeapon()!;
        Assert.NotNull(skill);
        // Clears whatever was noted while the bench was set up, so that the list starts with the
        // key press.
        skills.Used.Clear();
        f.ui.host.TapKey(KeyCode.F2);
        Assert.Equal([skill.id], skills.Used);
        bench.skills.NextHandle();
        Assert.Equal([skill.id], skills.Used); // moving the row fires nothing
        bench.UseSkill();
        Assert.Equal([skill.id, bench.skills.GetCurrentWeapon()!.id], skills.Used);
        f.panels.CloseView<TryShootPanel2>(false, null);
        f.ui.host.TapKey(KeyCode.F2);
        // Still the two uses from before, so the key pressed after closing added none.
        Assert.Equal(2, skills.Used.Count);
    }

    /// <summary>
    /// Typed numbers reach the game in three places: the wave goes to SceneControl, the difficulty
    /// to the model's SelectDiff, and the chosen element becomes the current colour type. Both
    /// buttons are checked, the one for a whole wave and the one for a group.
    /// </summary>
    [Fact]
    public void TheMonsterBenchArmsMechaOneAndPlaysTheTypedWaveOrGroupOfScene1101()
    {
        using var f = new MechaScreenFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        BattleContext.Publish();
        var bench = Open<TryMonsterPanel>(f);
        var mecha = bench.mecha!;
        Assert.Equal((1u, 0u), (mecha.mechaVo!.fighterVo!.fighterID, mecha.mechaVo.fighterVo.skin));
        Near(TryShootPanel2.MechaPlace, mecha.transform.localPosition);
        Assert.Equal(bench.weapons!.GetCurrentWeapon()!.id, mecha.currentWeapon!.id);
        // Moving the weapon row must arm the mecha at once, so the same comparison is made again
        // after the step.
        bench.weapons.NextHandle();
        Assert.Equal(bench.weapons.GetCurrentWeapon()!.id, mecha.currentWeapon!.id);

        // Reopened, the old model is off the holder at once.
        f.panels.CloseView<TryMonsterPanel>(false, null);
        f.panels.OpenView<TryMonsterPanel>(false);
        Assert.NotSame(mecha, bench.mecha);
        Assert.Null(mecha.transform.parent);

        var director = SceneControl.Instance;
        bench.elements!.NextHandle(); // 1: "无"
        bench.waveInput!.value = "3";
        bench.diffInput!.value = "2";
        bench.CreateHandle();
        // The scene is not typed in: the bench always plays 1101 here, and the wave box picks the
        // place in it.
        Assert.Equal(1101u, director.sceneData!.id);
        Assert.Equal(3u, director.currentWave);
        Assert.Equal(ColorType.YELLOW, director.CurrentColorType);
        Assert.Equal(2u, f.net.Model.SelectDiff);

        bench.elements.NextHandle(); // 5: "被克"
        bench.typeInput!.value = "1";
        bench.waveInput.value = "4";
        bench.CreateTypeHandle();
        // The group button also takes its wave from the wave box, 4 in place of the earlier 3.
        Assert.Equal(4u, director.currentWave);
        Assert.Equal(ColorType.PURPLE, director.CurrentColorType);
    }

    /// <summary>
    /// Wave 0 parses but is refused because a wave needs one before it. The minus sign makes the
    /// difficulty fail as a whole number, so that row never gets as far as a range check.
    /// </summary>
    [Theory]
    [InlineData("0", "1", "1", "wave 0 has no wave before it")]
    [InlineData("two", "1", "1", "wave \"two\" is not a whole number")]
    [InlineData("2", "1", "-1", "difficulty \"-1\" is not a whole number")]
    public void TheMonsterBenchsWaveButtonRefusesBadNumbersWithALogLine(string wave, string group, string diff, string logged)
    {
        using var f = new MechaScreenFixture();
        BattleContext.Publish();
        var bench = Open<TryMonsterPanel>(f);
        var director = SceneControl.Instance;
        // No row asks for wave 7, so finding it unchanged shows that the refusal came before the
        // director was touched.
        director.currentWave = 7;
        bench.waveInput!.value = wave;
        bench.typeInput!.value = group;
        bench.diffInput!.value = diff;
        bench.CreateHandle();
        Assert.Equal(7u, director.currentWave);
        Assert.Contains(f.Log(LogLevel.Warning), m => m.Contains(logged));
    }

    /// <summary>
    /// The pattern must fit the values of its row. One value for a pattern with two places gives
    /// null, and so does a place that is never closed; neither may throw.
    /// </summary>
    [Theory]
    [InlineData("Model/Weapon/gun_{0}", new[] { 1 }, "Model/Weapon/gun_1")]
    [InlineData("Model/Weapon/gun_{0}_{1}", new[] { 2, 1 }, "Model/Weapon/gun_2_1")]
    [InlineData("Model/Drop/drop_weapon_{0}_{1}", new[] { 1, 0 }, "Model/Drop/drop_weapon_1_0")]
    [InlineData("Model/Weapon/gun_{0}_{1}", new[] { 2 }, null)] // a painted pattern on an unpainted row
    [InlineData("Model/Weapon/gun_{0", new[] { 2 }, null)]
    public void PreviewNamesComeFromTheRowsPatternAndAPatternThatDoesNotFitIsLogged(string pattern, int[] values, string? expected)
    {
        using var f = new MechaScreenFixture();
        // An int array is not an object array, so each value is boxed on its own to fill its own
        // place in the pattern.
        Assert.Equal(expected, BenchText.Format(pattern, "model of weapon 1", values.Cast<object>().ToArray()));
        // Holds in both directions: a pattern that does not fit must leave a log line, and one
        // that fits must leave none.
        Assert.Equal(expected is null, f.Log(LogLevel.Warning).Any(m => m.Contains($"names \"{pattern}\", which does not fit")));
    }

    /// <summary>
    /// The dummies belong to the shooting bench and the button to the monster bench, so an empty
    /// list shows that cleaning works on the scene's enemies and not just on the bench's own.
    /// </summary>
    [Fact]
    public void TheCleanButtonKillsEveryEnemyOfTheScene()
    {
        using var f = new MechaScreenFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        BattleContext.Publish();
        var shoot = Open<TryShootPanel2>(f);
        Assert.Equal(4, SceneManager.Instance.GetEnemyList().Count);
        var monsters = Open<TryMonsterPanel>(f);
        monsters.CleanHandle();
        Assert.Empty(SceneManager.Instance.GetEnemyList());
        Assert.All(shoot.dummies, d => Assert.True(d.curHP <= 0 || !d.gameObject.activeSelf));
    }

    /// <summary>
    /// Goes through the menu bench by its outside controls: the F8 key, the bar's left button for
    /// the formation and its return button to leave. The fake menu keeps the callbacks, and
    /// pressing a button means invoking the one kept last.
    /// </summary>
    [Fact]
    public void F8OverTheMenuOpensTheBenchWithThreePausedDummiesAndItsBackButtonRestsTheCapsule()
    {
        using var f = new MechaScreenFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        var menu = new RecordingBenchMenu();
        // Set before F8, because the bench puts its return and left buttons on whatever menu the
        // hooks hold when it opens.
        MechaHooks.Current.Menu = menu;
        new GameObject("keys").AddComponent<BenchKeys>();
        // While a fight is on the key must do nothing, not even create the view, so the lookup has
        // to return null.
        f.scenes.Fight = true;
        f.ui.host.TapKey(KeyCode.F8);
        Assert.Null(f.panels.FindView<TryShootPanel>()); // not in the menu

        f.scenes.Fight = false;
        f.ui.host.TapKey(KeyCode.F8);
        var bench = f.panels.FindView<TryShootPanel>()!;
        Assert.True(bench.isOpen);
        Assert.Equal(["return True", "left True \"变阵\""], menu.Calls);
        // The player's first mecha record: fighter 1 in skin 1.
        Assert.Equal((1u, 1u), (bench.mecha!.mechaVo!.fighterVo!.fighterID, bench.mecha.mechaVo.fighterVo.skin));
        Assert.Equal(3, bench.dummies.Count);
        Assert.All(bench.dummies, d => Assert.Equal(1000u, d.monsterVo!.id));
        // Paused dummies keep their place, so the positions below can be compared exactly even
        // after time has run.
        Assert.All(bench.dummies, d => Assert.True(d.DisAbleUpdate()));
        // Formation 1 of the menu bench: a column.
        for (int k = 0; k < 3; k++) Near(new Vector3(0, 0, 5 * k - 3), Place(bench.dummies[k]));
        Assert.Equal(LanguageManager.GetWord(bench.entries[0].name), bench.weaponText);

        // The weapon row wraps both ways and re-arms.
        bench.PreHandle();
        // From index 0 one step back lands on the last entry, and one step forward from there
        // returns to 0.
        Assert.Equal(bench.entries.Count - 1, bench.index);
        Assert.Equal(bench.entries[^1].id, bench.mecha.currentWeapon!.id);
        bench.NextHandle();
        Assert.Equal(0, bench.index);

        // The top bar's left button changes the formation: hidden, then a row.
        menu.LastLeft!();
        Assert.All(bench.dummies, d => Assert.False(d.gameObject.activeSelf));
        menu.LastLeft!();
        // The formations are numbered the other way round from TryShootPanel2: here 1 is the
        // column and 0 the row. Three dummies at x = 5k - 5 stand at -5, 0 and 5.
        for (int k = 0; k < 3; k++) Near(new Vector3(5 * k - 5, 0, 5), Place(bench.dummies[k]));

        // Again: dummies are made once.
        f.ui.host.TapKey(KeyCode.F8);
        Assert.Equal(3, bench.dummies.Count);

        menu.Calls.Clear();
        menu.LastReturn!();
        Assert.False(bench.isOpen);
        Assert.Equal(["return False", "left False \"\""], menu.Calls);
        // The two buttons are cleared at once, but the idle call comes only after some time has
        // run, so it is missing from the first comparison and present in the second.
        f.Run(0.5f);
        Assert.Equal(["return False", "left False \"\"", "idle"], menu.Calls);
        // Closed, the bench leaves nothing in the menu's world; reopened, all stand as they were.
        var shown = bench.mecha;
        Assert.False(shown.gameObject.activeInHierarchy);
        Assert.All(bench.dummies, d => Assert.False(d.gameObject.activeSelf || d.CanBeHit()));
        f.ui.host.TapKey(KeyCode.F8);
        Assert.True(bench.mecha!.gameObject.activeInHierarchy);
        // A new mecha, but the dummies are the old ones: they come back in the row they were left
        // in and can be hit again.
        Assert.NotSame(shown, bench.mecha);
        for (int k = 0; k < 3; k++)
        {
            Near(new Vector3(5 * k - 5, 0, 5), Place(bench.dummies[k]));
            Assert.True(bench.dummies[k].CanBeHit());
        }
    }

    /// <summary>
    /// Uses the real menu scene, since only there do the capsule's door and camera exist to measure
    /// against. Both visible formations are checked, because a place that suits the column may be
    /// out of view for the row.
    /// </summary>
    [Fact]
    public void OverTheMenuEveryShownDummyStandsDownTheMechasLineOfFireInTheCapsuleCamerasView()
    {
        using var f = new Sortie.Game.Tests.Menus.MenuFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        var capsule = Sortie.Game.Menus.Capsule.instance!;
        var camera = capsule._camera!;
        float door = capsule.transform.Find("door")!.position.Z;
        BenchKeys.OpenMenuBench();
        f.Step();
        var bench = f.Panel<TryShootPanel>();
        var mecha = bench.mecha!.transform.position;
        Assert.Equal(3, bench.dummies.Count);
        // The names only label the failure messages. The order has to match the bench: it opens in
        // the column, and two changes, through the hidden formation, lead to the row.
        foreach (var formation in new[] { "column", "row" })
        {
            foreach (var dummy in bench.dummies)
            {
                var at = dummy.transform.position;
                string where = $"{formation}: dummy at {at}";
                Assert.True(dummy.gameObject.activeInHierarchy, where);
                // Shots fly on the board's plane, y 0, straight ahead of the mecha.
                Assert.True(MathF.Abs(at.Y) < 1e-3f, where + " is off the plane the shots fly in");
                // Forward is greater z, so a dummy must lie beyond both the door and the mecha to
                // be in the line of fire.
                Assert.True(at.Z > door && at.Z > mecha.Z, where + " stands inside the capsule, before it or behind the mecha " + mecha);
                var view = camera.WorldToViewportPoint(at);
                // In viewport coordinates the screen runs from 0 to 1, so these limits keep a
                // margin of a tenth on each side. A positive Z means the point is in front of the
                // camera.
                Assert.True(view.Z > 0 && view.X is > 0.1f and < 0.9f && view.Y is > 0.1f and < 0.9f, $"{where} is at {view} in the capsule camera's view");
            }
            // Hidden, then the next formation.
            bench.ChangeArray();
            bench.ChangeArray();
        }
    }

    /// <summary>
    /// Tries every way in: the key, the three panels opened by code and the two scene scripts. None
    /// may open a bench or leave a dummy in the scene.
    /// </summary>
    [Fact]
    public void OutsideDeveloperModeTheScenesKeysAndPanelsDoNothingButALogLine()
    {
        using var f = new MechaScreenFixture();
        Settings.SetInt(DeveloperMode.Setting, 0);
        try
        {
            new GameObject("keys").AddComponent<BenchKeys>();
            f.ui.host.TapKey(KeyCode.F8);
            Assert.Null(f.panels.FindView<TryShootPanel>());
            foreach (var open in new Action[] { () => f.panels.OpenView<TryShootPanel>(false), () => f.panels.OpenView<TryShootPanel2>(false), () => f.panels.OpenView<TryMonsterPanel>(false) })
                open();
            Assert.False(f.panels.IsOpen<TryShootPanel>());
            Assert.False(f.panels.IsOpen<TryShootPanel2>());
            Assert.False(f.panels.IsOpen<TryMonsterPanel>());
            Assert.Empty(SceneManager.Instance.GetEnemyList());

            var scene = new GameObject("Main");
            scene.AddComponent<TestScene>();
            scene.AddComponent<TestMonsterScene>();
            // The scripts do their work when the host steps, so the log is read only after this.
            f.ui.host.Step();
            Assert.Contains(f.Log(LogLevel.Warning), m => m.StartsWith("TestScene: the designers' bench runs only in developer mode", StringComparison.Ordinal));
            Assert.Contains(f.Log(LogLevel.Warning), m => m.StartsWith("TestMonsterScene: the designers' bench runs only in developer mode", StringComparison.Ordinal));
            Assert.False(f.panels.IsOpen<TryShootPanel2>());
            Assert.False(f.panels.IsOpen<TryMonsterPanel>());
        }
        finally
        {
            // The setting outlives the test, and others here open their benches without setting
            // it. It goes back on even when an assertion fails.
            Settings.SetInt(DeveloperMode.Setting, 1);
        }
    }

    /// <summary>
    /// The scene scripts must be able to start from nothing, so the test does not publish a
    /// BattleContext itself and checks what the script left behind.
    /// </summary>
    [Fact]
    public void TheSceneScriptsReadyTheDirectorAndOpenTheirBenches()
    {
        using var f = new MechaScreenFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        var director = SceneControl.Instance;
        // The status, wave, boss ratio and mode are first set to values the script must replace;
        // with 9, for example, the later wave 0 can only come from a reset.
        director.status = 0;
        director.currentWave = 9;
        BattleModel.Instance.bossRatio = 3;
        f.net.Model.SelectMode = 0;
        new GameObject("Main").AddComponent<TestMonsterScene>();
        f.ui.host.Step();
        Assert.True(f.panels.IsOpen<TryMonsterPanel>());
        Assert.Equal(SceneControl.STATUS_PLAYING, director.status);
        Assert.Equal(0u, director.currentWave);
        Assert.Equal(1u, f.net.Model.SelectMode);
        Assert.Equal(1f, BattleModel.Instance.bossRatio);
        Assert.Equal(60, Application.targetFrameRate);
        // The director and the fight clock must both be registered with the engine, or no wave
        // would move forward.
        Assert.True(Engine.Instance!.HasUpdate(director));
        Assert.True(Engine.Instance.HasUpdate(MechaFightTime.Instance));
        // Shows that the script published a context whose actors are the scene's own manager, the
        // same one that holds the enemy list.
        Assert.Same(SceneManager.Instance, BattleContext.Current.Actors);

        new GameObject("Main").AddComponent<TestScene>();
        f.ui.host.Step();
        var shoot = f.panels.FindView<TryShootPanel2>()!;
        Assert.True(shoot.isOpen);
        // The second script runs with the monster bench already open and must still open its own
        // bench with a full set of dummies.
        Assert.Equal(4, shoot.dummies.Count);
    }
}
