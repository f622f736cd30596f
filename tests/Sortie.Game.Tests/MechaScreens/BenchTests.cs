/*
 * Exercises the developer bench on two levels. Cyclers, number parsing, the damage meter and the
 * gate are called directly, with null passed for the constructor arguments a test does not need,
 * while the last two tests open whole panels and drive them by key taps, input values and host
 * steps. Tests that read tables, settings or the log first create a fixture and dispose of it at
 * the end. The developer mode setting is shared static state, so each test that switches it off
 * sets it back to 1 before it ends.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The bench's content cyclers over the shipped tables, its typed-number guards, the damage meter and the developer gate.</summary>
public sealed class BenchTests
{
    /// <summary>
    /// Only the sign of a step counts: a negative one calls PreHandle once, and anything else, zero
    /// included, calls NextHandle once. The result holds the index after each step, so a wrap shows
    /// up as a jump in the list.
    /// </summary>
    private static int[] Walk<T>(ContentCycler<T> cycler, params int[] steps)
    {
        var seen = new List<int>();
        foreach (int step in steps)
        {
            if (step < 0) cycler.PreHandle();
            else cycler.NextHandle();
            seen.Add(cycler.index);
        }
        return [.. seen];
    }

    [Fact]
    public void ListCyclersWrapAtBothEndsAndRunTheirActionBeforeRelabelling()
    {
        using var f = new UiFixture();
        int ran = 0;
        var open = new WeaponContent(null, () => ran++);
        int n = open.entries.Count;
        // With more than three entries, n - 1 cannot coincide with 0 or 1, so the three indices
        // expected below are distinct and the backward wrap cannot be mistaken for a forward step.
        Assert.True(n > 3);
        Assert.Equal([n - 1, 0, 1], Walk(open, -1, 1, 1));
        // Three steps give exactly three runs, which also shows that building the cycler does not
        // run the action.
        Assert.Equal(3, ran);
        Assert.All(open.entries, w => Assert.True(w!.isOpen));

        // Type 1 starts with the empty entry, which reads "无".
        var withNone = new WeaponContent(null, null, type: 1);
        Assert.Null(withNone.GetCurrentWeapon());
        Assert.Equal("无", withNone.text);
        withNone.NextHandle();
        Assert.Equal("脉冲机炮", withNone.text);
        withNone.SetNone(true);
        Assert.Equal("无", withNone.text);

        var element = new MonsterContent(null);
        // The query is lazy, so the steps happen while the assertion enumerates it. Each round
        // reads the text before stepping; the third step wraps from 被克 back to 克, which the next
        // assertion confirms.
        Assert.Equal(["克", "无", "被克"], Enumerable.Range(0, 3).Select(_ => { var t = element.text; element.NextHandle(); return t; }));
        Assert.Equal("克", element.text);
    }

    [Fact]
    public void SelectingByIdMovesWithoutTheActionAndAMissLeavesTheIndex()
    {
        using var f = new UiFixture();
        int ran = 0;
        var weapons = new WeaponContent(null, () => ran++);
        weapons.SetWeapon(102);
        // The id and skin are checked together, because rows can share an id and differ only in
        // skin; selecting by id 102 lands on the skin 0 row.
        Assert.Equal((102u, 0u), (weapons.GetCurrentWeapon()!.id, weapons.GetCurrentWeapon()!.skin));
        int at = weapons.index;
        weapons.SetWeapon(424242);
        Assert.Equal(at, weapons.index);
        // The count covers both calls above, the hit on 102 and the miss on 424242, so neither
        // kind of selection runs the action.
        Assert.Equal(0, ran);

        var mechas = new MechaContent(null, null);
        Assert.All(mechas.entries, r => Assert.NotEmpty(r.skill));
        mechas.TurnMecha(8);
        Assert.Equal("幽影", mechas.text);
        var armed = new WeaponMechaContent(null, null);
        Assert.All(armed.entries, w => Assert.NotEmpty(w.resource));
        // On the mecha cycler GetCurrentWeapon returns the selected mecha's row, despite its name.
        // CoverWeapon takes that row, here mecha 8, and moves the second cycler to the weapon
        // belonging to it, 10005.
        armed.CoverWeapon(mechas.GetCurrentWeapon()!);
        Assert.Equal(10005u, armed.GetCurrentWeapon()!.id);
    }

    /// <summary>
    /// The two ends are not symmetric. Stepping back from the starting value 1 skips 0 and lands on
    /// max, 23, while stepping forward from 22 skips 23 and lands on 0. A plain modulo in either
    /// direction would fail one of these checks.
    /// </summary>
    [Fact]
    public void IndexContentWrapsOneToMaxAndMaxMinusOneToZero()
    {
        using var f = new UiFixture();
        var action = new IndexContent(null, null, type: 3, max: 23);
        Assert.Equal("动作:1", action.text);
        action.PreHandle();
        Assert.Equal(23, action.GetIndex());
        action.SetIndex(22);
        action.NextHandle();
        Assert.Equal(0, action.GetIndex());
        Assert.Equal("动作:0", action.text);
        var model = new IndexContent(null, null, type: 4, max: 18);
        Assert.Equal("武器模型:1", model.text);
    }

    [Fact]
    public void WeaponModelsSkipNumbersWithoutAWeaponAndSkillsAreDistinctRowsInFirstOrder()
    {
        using var f = new UiFixture();
        // Each row tests one rule, and the table is set before the cycler is built. Row 3000 has
        // no resource and 4000 has show_action 30, above the max of 18, so both drop out. Rows
        // 1000 and 1001 share show_action 3 and only 1000 stays. The survivors are ordered by
        // show_action, which puts 2000 (1) before 1000 (3).
        DataCenter.Instance.SetTable(new Dictionary<uint, SysWeaponData>
        {
            [1000] = new() { unikey = 1000, id = 1, show_action = 3, resource = ["a"] },
            [1001] = new() { unikey = 1001, id = 1, skin = 1, show_action = 3, resource = ["b"] },
            [2000] = new() { unikey = 2000, id = 2, show_action = 1, resource = ["c"] },
            [3000] = new() { unikey = 3000, id = 3, show_action = 2 },
            [4000] = new() { unikey = 4000, id = 4, show_action = 30, resource = ["d"] },
        });
        var models = new WeaponModelContent(null, null, type: 4, max: 18);
        Assert.Equal([2000u, 1000u], models.entries.Select(w => w.unikey));
        Assert.Equal("武器模型1", models.text);
        // The label follows show_action and not the position: the entry at index 1 reads 3,
        // because no usable weapon has number 2.
        models.SetIndex(new SysWeaponData { show_action = 3 });
        Assert.Equal("武器模型3", models.text);
        models.SetIndex(new SysWeaponData { show_action = 30 });
        // No entry has show_action 30, so the selection stays on index 1. The step that follows
        // starts from the last of two entries and wraps to 0.
        Assert.Equal(1, models.index);
        models.NextHandle();
        Assert.Equal(0, models.index);

        var skills = new SkillContent(null, null);
        // The order is that of first appearance, not of id: 52323 comes before 52321, and 41004
        // before 41003. Sorting the entries would break this check.
        Assert.Equal([41001u, 41002u, 52323u, 52321u, 52322u, 52324u, 52301u, 41004u, 41003u, 52325u], skills.entries.Select(s => s.id));
        Assert.True(skills.HasSkill(41003));
        Assert.False(skills.HasSkill(0));
    }

    [Fact]
    public void TheMechaRowCyclesOverTheRoleIdsBothWaysAndTheSkinStaysWithinTheMechasRows()
    {
        using var f = new UiFixture();
        int ran = 0;
        var content = new MechaSkinContent(null, null, () => ran++);
        // Several role rows share an id, one for each skin, so the distinct ids in table order
        // form the ring that StepMecha is expected to walk. Mecha 1 is first in it, which is why
        // one step back reaches the last id.
        uint[] ids = [.. DataCenter.Instance.getDicByType<SysRoleData>()!.Values.Select(r => r.id).Distinct()];
        Assert.Equal(1u, content.currID);
        content.StepMecha(-1);
        Assert.Equal(ids[^1], content.currID);
        Assert.NotNull(content.Current());
        content.StepMecha(1);
        Assert.Equal(ids[0], content.currID);
        // The skin row wraps over mecha 1's rows in table order, both ways.
        var skins = DataCenter.Instance.getDicByType<SysRoleData>()!.Values.Where(r => r.id == 1).Select(r => r.skinID).ToList();
        Assert.True(skins.Count > 1, "mecha 1 has more than one skin");
        uint first = content.Current()!.skinID;
        Assert.Equal(skins[0], first);
        content.StepSkin(1);
        Assert.Equal((1u, skins[1]), (content.Current()!.id, content.Current()!.skinID));
        // The first step back returns from skins[1] to skins[0]; the second wraps to the last
        // skin.
        content.StepSkin(-1);
        content.StepSkin(-1);
        Assert.Equal(skins[^1], content.Current()!.skinID);
        content.StepSkin(1);
        // Stepping to another mecha holds the index on its rows.
        var second = DataCenter.Instance.getDicByType<SysRoleData>()!.Values.Where(r => r.id == ids[1]).ToList();
        content.StepMecha(1);
        Assert.Equal(ids[1], content.currID);
        Assert.InRange(content.currSkin, 0, second.Count - 1);
        Assert.Equal(LanguageManager.GetWord("mechaName" + ids[1]), content.mechaText);
        // Three mecha steps and four skin steps make the seven runs.
        Assert.Equal(7, ran); // every step ran the change action
    }

    /// <summary>
    /// Spaces around the digits are accepted. An empty text, a sign, a fraction and letters are
    /// refused, and so is 99999999999, which is larger than the uint maximum of 4294967295. A
    /// refusal must also leave a warning in the log, which is why the fixture is needed.
    /// </summary>
    [Theory]
    [InlineData("12", true, 12u)]
    [InlineData(" 7 ", true, 7u)]
    [InlineData("", false, 0u)]
    [InlineData("-1", false, 0u)]
    [InlineData("3.5", false, 0u)]
    [InlineData("99999999999", false, 0u)]
    [InlineData("abc", false, 0u)]
    public void TypedNumbersAreReadOrRefusedWithALogLine(string text, bool ok, uint value)
    {
        using var f = new UiFixture();
        Assert.Equal(ok, BenchInput.TryUInt(text, "weapon id", out uint read));
        if (ok) Assert.Equal(value, read);
        else Assert.Contains(f.host.log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is not a whole number"));
    }

    /// <summary>
    /// Zero is a whole number, yet TryWave refuses it, so waves count from 1. TryInt accepts the
    /// minus sign that TryUInt turns down.
    /// </summary>
    [Fact]
    public void WaveZeroIsRefusedAndASignedRoleIdIsRead()
    {
        using var f = new UiFixture();
        Assert.False(BenchInput.TryWave("0", out _));
        Assert.True(BenchInput.TryWave("4", out uint wave));
        Assert.Equal(4u, wave);
        Assert.True(BenchInput.TryInt("-3", "role id", out int role));
        Assert.Equal(-3, role);
    }

    [Fact]
    public void TheMeterAveragesTheLastTenWholeSecondsAndSamplesNothingWhileTheClockStands()
    {
        var meter = new DamageMeter();
        float total = 0;
        for (int frame = 1; frame <= 30; frame++)
        {
            meter.Step(total, frame / 60f);
        }
        // Thirty frames reach only 0.5 s. No whole second has passed, so there is no sample, and
        // the average is an empty text and not "0.0".
        Assert.Empty(meter.samples);
        Assert.Equal("", meter.secondDamage);
        // 12 s at 60 frames a second, 10 damage a frame after the first second: 600 a second.
        for (int frame = 31; frame <= 12 * 60; frame++)
        {
            // Damage starts at frame 61, just after the first whole second. Each later second then
            // adds 60 * 10 = 600, and the total after 720 frames is 660 * 10 = 6600. Only ten
            // samples are kept, so the second without damage has left the window by the end.
            if (frame > 60) total += 10;
            meter.Step(total, frame / 60f);
        }
        Assert.Equal(10, meter.samples.Count);
        Assert.Equal("12s", meter.time);
        Assert.Equal(total.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), meter.damage);
        // The samples at the whole seconds 3 to 12.
        Assert.All(meter.samples, s => Assert.Equal(600f, s, 1));
        Assert.Equal("600.0", meter.secondDamage);
        // The clock stands: no sample.
        for (int i = 0; i < 100; i++) meter.Step(total + 5, 12.5f);
        Assert.Equal(10, meter.samples.Count);
    }

    /// <summary>
    /// The setting goes 1, 0, 1 within one test, so Allows has to read it afresh at each call; a
    /// cached answer would fail the second or third check.
    /// </summary>
    [Fact]
    public void TheBenchRunsOnlyInDeveloperMode()
    {
        using var f = new UiFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        Assert.True(BenchGate.Allows("TryShootPanel2"));
        Settings.SetInt(DeveloperMode.Setting, 0);
        Assert.False(BenchGate.Allows("TryShootPanel2"));
        Assert.Contains(f.host.log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("runs only in developer mode"));
        Settings.SetInt(DeveloperMode.Setting, 1);
        Assert.True(BenchGate.Allows("TryShootPanel2"));
    }

    /// <summary>
    /// Two guards are tested apart: the key handler ignores F9 outside a battle or without
    /// developer mode, and the panel itself refuses when it is opened directly through OpenView.
    /// </summary>
    [Fact]
    public void F9InABattleShowsTheMeterOnlyInDeveloperModeAndTheMeterReadsTheBattle()
    {
        using var f = new MechaScreenFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        new GameObject("keys").AddComponent<BenchKeys>();
        f.ui.host.TapKey(KeyCode.F9);
        Assert.Null(f.panels.FindView<TryShootPanel3>()); // not in a battle
        f.scenes.Fight = true;
        f.ui.host.TapKey(KeyCode.F9);
        var meter = f.panels.FindView<TryShootPanel3>()!;
        Assert.True(meter.isOpen);
        Sortie.Game.Player.BattleModel.Instance.allDamage = 250.31f;
        Sortie.Game.Battle.MechaFightTime.Instance.fightTime = 3.4f;
        f.ui.host.Step();
        Assert.Equal("250.3", meter.FindInChild<Sortie.Framework.UI.UILabel>("damage")!.text);
        Assert.Equal("3s", meter.FindInChild<Sortie.Framework.UI.UILabel>("time")!.text);
        // The meter first sees the battle at 3.4 s with all the damage already dealt. The figure
        // shown is the full 250.3 and not 250.31 / 3.4, about 73.6, so it is not simply total
        // damage over elapsed time.
        Assert.Equal("250.3", meter.FindInChild<Sortie.Framework.UI.UILabel>("secondDamage")!.text);
        Assert.Equal("脉冲机炮", meter.FindInChild<Sortie.Framework.UI.UILabel>("weapon/label")!.text);
        f.ui.host.TapKey(KeyCode.F9);
        Assert.False(meter.isOpen);

        Settings.SetInt(DeveloperMode.Setting, 0);
        f.ui.host.TapKey(KeyCode.F9);
        Assert.False(meter.isOpen);
        // Opened some other way, it still refuses.
        f.panels.OpenView<TryShootPanel3>(false);
        Assert.False(meter.isOpen);
        Settings.SetInt(DeveloperMode.Setting, 1);
    }

    [Fact]
    public void TheMechaBenchArmsTheModelFollowsItsRowsAndRefusesOutsideDeveloperMode()
    {
        using var f = new MechaScreenFixture();
        Settings.SetInt(DeveloperMode.Setting, 1);
        // The panel hangs its model under MainUI/Capsule/mecha in the scene, so this chain of
        // objects has to exist before OpenView is called.
        var mainUI = new GameObject("MainUI");
        var capsule = new GameObject("Capsule");
        capsule.transform.SetParent(mainUI.transform, false);
        var holder = new GameObject("mecha");
        holder.transform.SetParent(capsule.transform, false);
        f.panels.OpenView<TryMechaPanel>(false);
        var bench = f.panels.FindView<TryMechaPanel>()!;
        Assert.True(bench.isOpen);
        var model = bench.mecha!;
        Assert.Same(holder.transform, model.transform.parent);
        Assert.Equal(TryMechaPanel.MechaPlace, model.transform.localPosition);
        Assert.Equal(10005u, bench.weapons!.GetCurrentWeapon()!.id);
        Assert.NotNull(model.transform.FindDeep("gun_l")!.GetChild(0));
        Assert.False(model.transform.FindDeep("fulleffect")!.gameObject.activeSelf);
        Assert.Same(model, bench.spin!.targetObj);

        // The toggle rebuilds with the full effects; the old model is off the holder at once.
        bench.effect!.value = true;
        Assert.NotSame(model, bench.mecha);
        Assert.Equal(1, holder.transform.childCount);
        Assert.True(bench.mecha!.transform.FindDeep("fulleffect")!.gameObject.activeSelf);

        bench.input!.value = "8";
        bench.TurnMacha();
        Assert.Equal(8u, bench.mechas!.GetCurrentWeapon()!.id);
        var shown = bench.mecha;
        // A text that is not a number is refused before anything is rebuilt: the very same model
        // object stays on show and the warning quotes what was typed.
        bench.input.value = "x";
        bench.TurnMacha();
        Assert.Same(shown, bench.mecha);
        Assert.Contains(f.Log(LogLevel.Warning), m => m.Contains("role id \"x\" is not a number"));
        // The formation button over no enemies only moves the number.
        bench.ChangeArray();
        Assert.Equal(1, bench.arrayType);

        // The panel is closed first so that the next OpenView is a real opening that has to pass
        // the gate. The instance found earlier is then checked for having stayed closed.
        f.panels.CloseView<TryMechaPanel>(false, null);
        Settings.SetInt(DeveloperMode.Setting, 0);
        f.panels.OpenView<TryMechaPanel>(false);
        Assert.False(bench.isOpen);
        Settings.SetInt(DeveloperMode.Setting, 1);
    }
}
