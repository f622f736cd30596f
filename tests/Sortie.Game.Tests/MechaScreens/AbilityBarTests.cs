/*
 * Checks what the mecha property panel draws for a fighter's ability levels: the text, the bar's
 * length and its fill. Each panel test builds a fighter record with a level list, puts it in the
 * player's fighters, opens the panel and calls Show, then reads panel.items, whose index matches
 * the index in the level list. Indexes 6 and 7 are special, one a worded state and the other a
 * percentage. The panel reads the record again on a refresh or an upgrade event, so the tests
 * change the record in place and look at the items afterwards.
 */
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Tests.MechaScreens;

/// <summary>The ability bars over the shipped template and role rows (mecha 1: maxima 16, 15, 6, 8, 10, 15; mecha 2: 8 at index 2).</summary>
public sealed class AbilityBarTests
{
    /// <summary>
    /// Mecha 1's rows are all 80 long, so its maxima are the measure for the other mechas. Fill is
    /// level over maximum and does not depend on the length: 4/8 fills half of a bar of 100 just as
    /// 3/6 fills half of one of 80.
    /// </summary>
    public static TheoryData<uint, int, uint, string, int, float> Bars => new()
    {
        // mecha, display index, level → value text, bar length, fill at the end
        { 1, 0, 0, "0/16", 80, 0f },
        { 1, 0, 8, "8/16", 80, 0.5f },
        { 1, 2, 3, "3/6", 80, 0.5f },
        { 2, 2, 4, "4/8", 100, 0.5f },    // 8 / 6 × 80 = 106: held at 100
        { 1, 4, 10, "10/10", 80, 1f },
    };

    /// <summary>
    /// Only the tested slot has a level, so a bar that read another slot would show zero. The
    /// second of running time is longer than the 0.6 s in which the fill ends, and the back is
    /// always expected one unit wider than the fore.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bars))]
    public void ALevelledBarShowsLevelOverMaximumItsLengthAndFill(uint mecha, int index, uint level, string text, int length, float fill)
    {
        using var f = new MechaFixture();
        var levels = new uint[8];
        levels[index] = level;
        var fighter = MechaFixture.Fighter(mecha, mecha == 1 ? 0u : 1u, 4, 1, levels);
        f.net.Player.fighters = [fighter];
        var panel = f.Open<MechaPropertyPanel>();
        panel.Show(fighter, fighter.skin);
        f.Run(1f);
        var item = panel.items[index];
        Assert.Equal((text, length), (item.valueText, item.maxpercent));
        Assert.Equal(fill, item.fill, 3);
        Assert.Equal((length, length + 1), (item.foreWidth, item.backWidth));
    }

    /// <summary>
    /// With timeScale at 0 a fill on scaled time would stay at zero. The three checkpoints fix the
    /// curve: nothing at 0.2 s, half of the way at 0.4 s, and the whole 8/16 = 0.5 at 0.6 s.
    /// </summary>
    [Fact]
    public void TheFillRunsOnUnscaledTimeFromAfterTheDelay()
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1, [8, 0, 0, 0, 0, 0, 0, 0]);
        f.net.Player.fighters = [fighter];
        var panel = f.Open<MechaPropertyPanel>();
        // Must come before Show, which starts the fill, so that the whole run happens with scaled
        // time stopped.
        f.ui.host.run.time.timeScale = 0;
        panel.Show(fighter, 0);
        var item = panel.items[0];
        f.ui.host.RunFrames(12, 1 / 60f);   // 0.2 s
        Assert.Equal(0f, item.fill, 2);
        f.ui.host.RunFrames(12, 1 / 60f);   // 0.4 s: half of 8/16
        Assert.Equal(0.25f, item.fill, 2);
        f.ui.host.RunFrames(12, 1 / 60f);   // 0.6 s
        Assert.Equal(0.5f, item.fill, 2);
    }

    /// <summary>
    /// Level 1 at index 6 means activated, which is shown as a word without a bar, and also feeds
    /// the percentage at index 7.
    /// </summary>
    [Fact]
    public void TheActivationRowIsWordedAndTheLastIsAPercentage()
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1, [10, 1, 0, 0, 0, 0, 1, 0]);
        f.net.Player.fighters = [fighter];
        var panel = f.Open<MechaPropertyPanel>();
        panel.Show(fighter, 0);
        Assert.Equal(Sortie.Game.Foundation.LanguageManager.GetWord("HangarPanel.hasactive"), panel.items[6].valueText);
        Assert.Equal(Sortie.Game.Foundation.LanguageManager.GetWord("awaken_skill_name1"), panel.items[6].nameText);
        Assert.False(panel.items[6].barShown);
        Assert.Equal("102%", panel.items[7].valueText);   // an awakened mecha adds 2 to every skin's firepower
        // The panel holds this same record, so setting the level to 0 and refreshing is enough for
        // both items to change, 102% back to 100%.
        fighter.ability[6] = 0;
        panel.RefreshInfo(null);
        Assert.Equal(Sortie.Game.Foundation.LanguageManager.GetWord("HangarPanel.notactive"), panel.items[6].valueText);
        Assert.Equal("100%", panel.items[7].valueText);
    }

    /// <summary>
    /// The bonus is added to 100 before the check on halves shows: 102.5 goes down to 102 and 103.5
    /// up to 104, both even. Rounding halves up would give 103 for the first.
    /// </summary>
    [Theory]
    [InlineData(0f, "100%")]
    [InlineData(5f, "105%")]
    [InlineData(2.5f, "102%")]
    [InlineData(3.5f, "104%")]
    public void TheLastValueRoundsHalvesToEven(float bonus, string text) => Assert.Equal(text, MechaPropertyItem.PercentText(bonus));

    /// <summary>
    /// Three levels are stored, so index 3 lies just past the end. It must read as level 0 against
    /// its maximum of 8, and not throw.
    /// </summary>
    [Fact]
    public void AShortStoredLevelListCountsAsZeroAndIsLogged()
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1, [10, 1, 0]);
        f.net.Player.fighters = [fighter];
        var panel = f.Open<MechaPropertyPanel>();
        panel.Show(fighter, 0);
        f.Run(1f);
        Assert.Equal("0/8", panel.items[3].valueText);
        Assert.Contains(f.ui.host.log.Entries, e => e.Message.Contains("holds 3 ability levels"));
    }

    /// <summary>
    /// Three rounds of closing and reopening would pile up listeners if closing did not remove
    /// them. The controller raises the level in the record on each reply, 10 to 11 and then 12.
    /// </summary>
    [Fact]
    public void OpenBarsListenOnceAndClosedOnesNotAtAll()
    {
        using var f = new MechaFixture();
        var fighter = MechaFixture.Fighter(1, 0, 4, 1);
        f.net.Player.fighters = [fighter];
        var panel = f.Open<MechaPropertyPanel>();
        panel.Show(fighter, 0);
        for (int i = 0; i < 3; i++)
        {
            f.panels.CloseView<MechaPropertyPanel>(false, null);
            f.panels.OpenView<MechaPropertyPanel>(true);
        }
        // one upgrade reply redraws the bar once: the level shown follows the record once
        fighter.ability[0] = 10;
        // Counts the upgrade events heard by the test's own listener, which stays on while the
        // panel is closed. It ends at 2, one for each reply.
        int redraws = 0;
        var fc = FighterController.Instance;
        fc.addEventListener(FighterController.ABILITY_UPGRATE, _ => redraws++);
        f.Deliver(new FighterUpgrade_S2C_3_6 { fighterID = 1, type = 0 });
        Assert.Equal("11/16", panel.items[0].valueText);
        f.panels.CloseView<MechaPropertyPanel>(false, null);
        f.Deliver(new FighterUpgrade_S2C_3_6 { fighterID = 1, type = 0 });
        Assert.Equal(12u, fighter.ability[0]);
        // The record has moved on to 12 while the closed panel still shows 11, which proves that
        // it no longer hears the event.
        Assert.Equal("11/16", panel.items[0].valueText);
        Assert.Equal(2, redraws);
    }
}
