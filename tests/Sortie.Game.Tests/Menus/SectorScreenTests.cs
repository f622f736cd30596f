/*
 * Drives the galaxy map, the sector list and the sector detail through MenuFixture, then checks
 * the view state, the shared GameInfoModel and the requests left behind. Player records such as
 * wave, rank or active sectors are set before the view opens, so that opening works from them.
 * Time is moved by hand with Step, Run and clock.Advance, which lets the tap, coasting and
 * transition tests place events at chosen moments. Tests that touch only SectorInfoPanel pass
 * loadScene: false, while those that use SelectSector, SectorInfo or Capsule let the fixture load
 * the scene.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Model;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>The galaxy map, the sector list and the sector detail.</summary>
public sealed class SectorScreenTests
{
    /// <summary>
    /// Shows the galaxy first, then opens the list over it and steps once before handing the panel
    /// back. Player data a test cares about must be in place before this call.
    /// </summary>
    private static SelectSectorPanel OpenList(MenuFixture f)
    {
        SelectSector.instance!.Show();
        f.ui.OpenView<SelectSectorPanel>(true);
        f.Step();
        return f.Panel<SelectSectorPanel>();
    }

    [Fact]
    public void The_list_has_a_marker_for_each_open_sector_but_the_first_battle_in_table_order()
    {
        using var f = new MenuFixture();
        var list = OpenList(f);
        // These positions are what the other tests index by: marker 0 is sector 11, marker 2 is
        // sector 13 and marker 5 is sector 16, the black hole.
        Assert.Equal([11u, 12u, 13u, 14u, 15u, 16u], list.list.Select(i => i.sectorData.id));
        Assert.Equal(6, list.toggles.Count);
    }

    /// <summary>
    /// At wave 15 the ratio decides: 0 means the wave is cleared, 37 means its boss still has
    /// health left or the wave is otherwise unfinished. From wave 16 the ratio no longer matters,
    /// and wave 14 is too early even at ratio 0.
    /// </summary>
    [Theory]
    [InlineData(15u, 0, true)]
    [InlineData(15u, 37, false)]
    [InlineData(16u, 37, true)]
    [InlineData(14u, 0, false)]
    public void The_black_hole_shows_after_wave_15_cleared_or_any_wave_beyond(uint wave, int ratio, bool shown)
    {
        using var f = new MenuFixture();
        f.Net.Player.myDiffInfo = [new PDiffProgress { wave = wave, ratio = ratio }];
        var list = OpenList(f);
        Assert.Equal(shown, list.list[5].root.activeSelf);
    }

    /// <summary>
    /// The limit lies between 0.29 and 0.31 seconds. A quick second tap also needs the same marker
    /// and an enabled start button, and marker 5 stays in the list even when both hold, because the
    /// black hole has no detail to open this way.
    /// </summary>
    [Theory]
    // first marker, second marker, seconds between, start enabled -> the second tap starts
    [InlineData(0, 0, 0.29f, true, true)]
    [InlineData(0, 0, 0.31f, true, false)]
    [InlineData(0, 1, 0.1f, true, false)]
    [InlineData(0, 0, 0.1f, false, false)]
    [InlineData(5, 5, 0.1f, true, false)]
    public void A_quick_second_tap_on_the_same_marker_opens_its_detail(int first, int second, float gap, bool enabled, bool starts)
    {
        using var f = new MenuFixture();
        f.Net.Player.myDiffInfo = [new PDiffProgress { wave = 20 }];
        var list = OpenList(f);
        list.ShowInfo(first);
        // Forced after the first tap, so the second tap meets exactly the button state of the row.
        list._start!.isEnabled = enabled;
        f.host.clock.Advance(gap);
        f.Step(0f);
        list.ShowInfo(second);
        Assert.Equal(second, list.selectIndex);
        // Starting closes the list, so a list that is still open means the tap only selected.
        Assert.Equal(starts, !list.isOpen);
        if (starts) Assert.Equal(list.list[second].sectorData.id, GameInfoModel.Instance.SelectSectoring);
    }

    [Theory]
    [InlineData(0u, 150u, false)]
    [InlineData(0u, 250u, true)]
    [InlineData(2u, 0u, true)]
    public void Exploring_the_black_hole_is_free_while_explorations_last_then_costs_200_gold(uint free, uint gold, bool sends)
    {
        using var f = new MenuFixture();
        // Wave 20 lies beyond 15, so the black hole's marker is showing when index 5 is picked
        // below.
        f.Net.Player.myDiffInfo = [new PDiffProgress { wave = 20 }];
        f.Net.Player.exploreNum = free;
        f.Net.Player.gold = gold;
        var list = OpenList(f);
        // The lock is static and outlives a fixture; releasing it keeps an exploration left
        // pending elsewhere from blocking this one.
        SelectSectorPanel.exploreLock.Release();
        list.ShowInfo(5);
        // Start is pressed twice with no frame between. With two free explorations both presses
        // could be paid for, yet one request is expected, so the first must hold back the second
        // until it is settled.
        list.StartHandle();
        list.StartHandle();
        int explores = f.Link.Sent.OfType<Sortie.Protocol.Messages.Requests.CollectExplore_C2S_13_2>().Count();
        Assert.Equal(sends ? 1 : 0, explores);
        Assert.True(list.isOpen);
    }

    [Fact]
    public void Opening_picks_the_first_locked_sector_or_one_of_the_first_five_once_all_are_active()
    {
        using var f = new MenuFixture();
        f.Net.Player.sectors.Find(s => s.sectorID == 13)!.isActive = false;
        f.Net.Player.sectors.Find(s => s.sectorID == 14)!.isActive = false;
        var list = OpenList(f);
        Assert.Equal(2, list.selectIndex); // sector 13, the first locked one, which can be unlocked
        Assert.False(list.FindChild("info/lock/text")!.activeSelf);
        f.host.clock.Advance(1f);
        list.ShowInfo(3); // sector 14 waits for 13
        Assert.True(list.FindChild("info/lock/text")!.activeSelf);
        Assert.Equal(LanguageManager.GetWord("SelectSectorPanel.wave", LanguageManager.GetWord("Sector13")), list.FindInChild<Sortie.Framework.UI.UILabel>("info/lock/text")!.text);
        f.ui.CloseView<SelectSectorPanel>(false, null);
        // With nothing left to unlock, opening falls back to a random pick among indices 0 to 4,
        // which leaves out the black hole at 5.
        foreach (var s in f.Net.Player.sectors) s.isActive = true;
        EngineRandom.InitState(3);
        // Draws the value the panel should get from seed 3. The draw uses up random state, so the
        // seed is set again before the view opens; an extra draw made ahead of the panel's own
        // would break the match.
        int expected = new System.Func<int>(() => { EngineRandom.InitState(3); return EngineRandom.Range(0, 5); })();
        EngineRandom.InitState(3);
        f.ui.OpenView<SelectSectorPanel>(true);
        Assert.Equal(expected, list.selectIndex);
        Assert.False(list.isFirst);
        // After the first opening the player's own choice is kept: marker 1 must survive closing
        // and reopening instead of being drawn again. The same list reference is read throughout,
        // so the view object has to be reused.
        list.ShowInfo(1);
        f.ui.CloseView<SelectSectorPanel>(false, null);
        // One second is well past the double tap limit, so selecting marker 1 again on opening
        // cannot count as a quick second tap.
        f.host.clock.Advance(1f);
        f.ui.OpenView<SelectSectorPanel>(true);
        Assert.Equal(1, list.selectIndex);
    }

    [Fact]
    public void Dragging_the_galaxy_turns_it_within_its_bounds_and_a_release_coasts_to_a_stop()
    {
        using var f = new MenuFixture();
        var galaxy = SelectSector.instance!;
        galaxy.Show();
        f.Run(0.7f); // the mask has faded out and closed
        Assert.Equal(-150f, galaxy.Yaw, 2);
        // Far to the left: the yaw is held at the largest bound.
        f.host.input.PressMouse(new Vector2(500, 500));
        f.Step();
        // Eighty moves of 25 pixels take the pointer from x 500 to x -1500, far more than the turn
        // from -150 to the bound at -85 needs.
        for (int i = 0; i < 80; i++)
        {
            f.host.input.SetMousePosition(new Vector2(500 - 25 * (i + 1), 500));
            f.Step();
        }
        Assert.Equal(-85f, galaxy.Yaw, 2);
        f.host.input.ReleaseMouse();
        f.Run(3f);
        Assert.Equal(0f, galaxy.controlLength.X);
        // Damping: × 0.99 per whole millisecond, zero below 0.1.
        galaxy.controlLength = new Vector3(10, 0, 0);
        // 16.6 milliseconds count as 17, not 16, so 10 shrinks to about 8.43.
        galaxy.Damp(0.0166f);
        Assert.Equal(10f * MathF.Pow(0.99f, 17), galaxy.controlLength.X, 3);
        // Ten milliseconds take 0.105 to about 0.095, which is under the 0.1 cutoff and becomes
        // exactly zero.
        galaxy.controlLength = new Vector3(0.105f, 0, 0);
        galaxy.Damp(0.01f);
        Assert.Equal(0f, galaxy.controlLength.X);
        // A negative length turns the other way, and the yaw ends at the smallest bound, -155.
        galaxy.controlLength = new Vector3(-40, 0, 0);
        galaxy.Turn(0.6f);
        Assert.Equal(-155f, galaxy.Yaw, 2);
    }

    [Fact]
    public void A_drag_that_starts_over_a_widget_does_not_turn_the_galaxy()
    {
        using var f = new MenuFixture();
        var galaxy = SelectSector.instance!;
        galaxy.Show();
        var list = OpenList(f);
        f.Run(0.5f);
        // The press has to land on the start button itself, since where a drag begins decides
        // whether the galaxy follows it. The later move of 200 pixels must then leave the control
        // length at zero.
        var start = list.FindChild("info/bt_start")!.GetComponent<Sortie.Framework.UI.UIWidget>()!.screenRect.center;
        f.host.input.PressMouse(start);
        f.Step();
        f.host.input.SetMousePosition(start - new Vector2(200, 0));
        f.Step();
        f.Step();
        Assert.Equal(0f, galaxy.controlLength.X);
    }

    [Fact]
    public void New_drones_get_a_place_once_and_old_ones_keep_theirs()
    {
        using var f = new MenuFixture();
        var galaxy = SelectSector.instance!;
        Assert.Single(galaxy._uavList);
        var first = galaxy._uavList[0].transform.localPosition;
        f.Net.Player.fighters.Add(new PFighter { fighterID = 2, skin = 1, status = 4 });
        f.Net.Player.fighters.Add(new PFighter { fighterID = 3, skin = 1, status = 4 });
        galaxy.UpdateUavNum();
        Assert.Equal(3, galaxy._uavList.Count);
        Assert.Equal(first, galaxy._uavList[0].transform.localPosition);
        Assert.All(galaxy._uavList, d => Assert.InRange(d.transform.localPosition.X, -1f, 1f));
        // Only the first fighter remains. Surplus drones are switched off but stay in the list, so
        // their places are still there for later fighters.
        f.Net.Player.fighters.RemoveRange(1, 2);
        galaxy.UpdateUavNum();
        Assert.Equal([true, false, false], galaxy._uavList.Select(d => d.activeSelf));
    }

    [Fact]
    public void ShowStar_picks_the_slot_of_the_sector_and_a_bad_slot_shows_nothing()
    {
        using var f = new MenuFixture();
        var info = SectorInfo.instance!;
        info.ShowStar(true, 0);
        Assert.True(info._defaultSector!.gameObject.activeSelf);
        // Sector 13 must light index 2 of the nine planets and no other, and must also turn off
        // the default planet shown by the call before.
        info.ShowStar(false, 13);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i == 2), info._sectorList.Select(p => p!.gameObject.activeSelf));
        Assert.False(info._defaultSector.gameObject.activeSelf);
        info.ShowStar(false, 99); // no row: every planet off, a log line
        Assert.All(info._sectorList, p => Assert.False(p!.gameObject.activeSelf));
        Assert.Contains(f.host.log.Entries, e => e.Message.Contains("sector 99 has no row"));
    }

    /// <summary>
    /// The result is 0 when open, 1 when the rank level is too low and 2 when the time is outside
    /// the window. Rank level 2 is enough, and a higher rank does not open a closed day.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 24, 4, 59, 2, 2)]  // Thursday 04:59
    [InlineData(2026, 12, 24, 5, 0, 2, 0)]   // Thursday 05:00
    [InlineData(2026, 12, 21, 12, 0, 3, 2)]  // Monday
    [InlineData(2026, 12, 27, 23, 59, 2, 0)] // Sunday 23:59
    [InlineData(2026, 12, 26, 12, 0, 1, 1)]  // rank level 1 on an open day
    public void The_weekly_difficulty_opens_from_Thursday_5_to_the_end_of_Sunday_after_the_rank_test(int y, int m, int d, int h, int min, int rank, int expected)
    {
        Assert.Equal(expected, SectorInfoPanel.CanOpenDiff6(new DateTime(y, m, d, h, min, 0, DateTimeKind.Unspecified), rank));
    }

    /// <summary>
    /// Mode 1 puts a 1 before the difficulty, so difficulty 2 gives diffdesc12; mode 2 uses the
    /// difficulty alone, so 5 gives diffdesc5.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, "GuidancePanel.diffdesc10")]
    [InlineData(1u, 2u, "GuidancePanel.diffdesc12")]
    [InlineData(2u, 1u, "GuidancePanel.diffdesc1")]
    [InlineData(2u, 5u, "GuidancePanel.diffdesc5")]
    [InlineData(2u, 3u, "GuidancePanel.diffdesc3")]
    [InlineData(2u, 4u, "GuidancePanel.diffdesc4")]
    [InlineData(2u, 6u, "GuidancePanel.diffdesc6")]
    public void The_description_key_follows_mode_and_difficulty(uint mode, uint diff, string key)
    {
        using var f = new MenuFixture(loadScene: false);
        Assert.Equal(key, SectorInfoPanel.DescriptionOf(diff, mode).key);
    }

    [Fact]
    public void Links_open_the_handbook_above_99999_the_mecha_card_below_and_nothing_for_text()
    {
        using var f = new MenuFixture(loadScene: false);
        var screens = new FakeSeams();
        // Swaps in a recorder for the mecha screens, so the clicks leave a list of calls to
        // compare.
        ClientSeams.Current.MechaScreens = screens.Client.MechaScreens;
        f.ui.OpenView<SectorInfoPanel>(true);
        var panel = f.Panel<SectorInfoPanel>();
        panel.ClickUrl("100000", Vector3.Zero);
        panel.ClickUrl("99999", Vector3.Zero);
        panel.ClickUrl("abc", Vector3.Zero);
        // A link number below 100000 is split by thousands: 99999 becomes 99 and 999. MechaLink
        // joins its two numbers the same way, 7 and 7 giving 7007. The text link adds no call,
        // only a log line.
        Assert.Equal<object>([new Seam.SetFocus(100000), new Seam.Open(Seam.Panel.CatchMechaPanel), new Seam.SetCurrentMecha(99, 999, false, null)], screens.Calls);
        Assert.Contains(f.host.log.Entries, e => e.Message.Contains("\"abc\" is not a number"));
        Assert.StartsWith("[url=7007][u][60E5FF]", SectorInfoPanel.MechaLink(7, 7));
    }

    [Fact]
    public void No_rank_record_counts_as_level_1_and_ranked_mode_restores_on_reopening()
    {
        using var f = new MenuFixture(loadScene: false);
        f.Net.Player.rank = null!;
        Assert.Equal((1, 0u), SectorInfoPanel.Rank());
        f.Net.Player.rank = new PRank { rankLvl = 3, rankScore = 2 };
        f.Net.Player.myDiffInfo = [new PDiffProgress { wave = 30, ratio = 0 }];
        GameInfoModel.Instance.SelectSectoring = 11;
        f.ui.OpenView<SectorInfoPanel>(true);
        var panel = f.Panel<SectorInfoPanel>();
        panel.SelectMode(2, 2);
        // The difficulty comes from rank level 3, not from the 2 passed to SelectMode, and rank
        // score 2 lights the first two stars.
        Assert.Equal(3u, GameInfoModel.Instance.SelectDiff);
        var stars = Enumerable.Range(1, 3).Select(i => panel.FindChild($"diff/stars/{i}/ok")!.activeSelf).ToArray();
        Assert.Equal([true, true, false], stars);
        f.ui.CloseView<SectorInfoPanel>(false, null);
        // Reopening must keep ranked mode and difficulty 3 in the model instead of falling back to
        // mode 1.
        f.ui.OpenView<SectorInfoPanel>(true);
        Assert.Equal(2u, GameInfoModel.Instance.SelectMode);
        Assert.Equal(3u, GameInfoModel.Instance.SelectDiff);
    }

    [Fact]
    public void Start_on_the_chosen_sector_rests_the_capsule_and_on_another_brings_its_planet_in()
    {
        using var f = new MenuFixture();
        var model = GameInfoModel.Instance;
        // The chosen sector, 0, differs from the viewed one, 12, so Start has a new planet to
        // bring in.
        model.SelectSector = 0;
        model.SelectSectoring = 12;
        SectorInfo.instance!.ShowAndActiveCamera();
        f.ui.OpenView<SectorInfoPanel>(true);
        f.Step();
        f.Panel<SectorInfoPanel>().StartHandle();
        // The choice is stored at once, before any frame runs; the capsule, planet and fight
        // button are checked only after the transition has had 1.2 seconds.
        Assert.Equal(12u, model.SelectSector);
        f.Run(0.7f);
        f.Run(0.5f);
        var capsule = Capsule.instance!;
        Assert.True(capsule.gameObject.activeSelf);
        Assert.True(capsule._starList[1]!.gameObject.activeSelf);
        Assert.True(f.Panel<MainUIPanel>()._fight!.gameObject.activeSelf);
    }
}
