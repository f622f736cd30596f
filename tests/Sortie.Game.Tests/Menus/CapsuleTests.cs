/*
 * Checks how the menu's 3D capsule and the hub panel behave together, with each test building and
 * disposing its own MenuFixture. A test puts its choices into the GameInfoModel singleton, calls
 * SetIdle on the capsule, then steps or runs the fixture so that panels and animation catch up
 * before it asserts. The sector is chosen before SetIdle, so the first refresh already sees it.
 * The second class filters the backdrop's mesh renderers down to those that would be drawn, and
 * compares that list before, during and after another screen covers the hub.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Model;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>The capsule's planet or cube, its door and model, the planet tap, and the hub's cube button.</summary>
public sealed class CapsuleTests
{
    /// <summary>
    /// The planet column is a zero-based index into _starList, and -1 means that no entry may be
    /// active. Sector 15 gives index 4, so only the fifth planet shows. Only sector 0 brings the
    /// cube; sectors 16 and 99 turn the cube off and still show no planet.
    /// </summary>
    [Theory]
    [InlineData(0u, -1, true)]
    [InlineData(11u, 0, false)]
    [InlineData(15u, 4, false)]
    [InlineData(16u, -1, false)] // slot 6: no capsule planet
    [InlineData(99u, -1, false)] // no row: nothing, with a log line
    public void RefreshStarGo_shows_the_chosen_sectors_planet_or_the_cube(uint sector, int planet, bool cube)
    {
        using var f = new MenuFixture();
        GameInfoModel.Instance.SelectSector = sector;
        var capsule = Capsule.instance!;
        capsule.SetIdle();
        f.Step();
        Assert.Equal(cube, capsule._squareBt!.gameObject.activeSelf);
        Assert.Equal(!cube, capsule.transform.Find("square/star")!.gameObject.activeSelf);
        // With planet at -1 no index matches, so the loop then requires all five planets to be
        // off.
        for (int i = 0; i < 5; i++) Assert.Equal(i == planet, capsule._starList[i]!.gameObject.activeSelf);
        // The fight button depends on a non-zero sector alone, so it is expected even for sector
        // 99, which has no row.
        Assert.Equal(sector != 0, f.Panel<MainUIPanel>()._fight!.gameObject.activeSelf);
        // The object that the hub turns must follow what is on show. When neither cube nor planet
        // is visible, the target is left unchecked.
        var rotated = f.Panel<MainUIPanel>()._square!.targetObj;
        if (cube) Assert.Same(capsule._squareBt.Find("ani")!.gameObject, rotated);
        else if (planet >= 0) Assert.Same(capsule._starList[planet]!.Find("ani/xingqiu")!.gameObject, rotated);
        if (sector == 99) Assert.Contains(f.host.log.Entries, e => e.Message.Contains("sector 99 has no row"));
    }

    /// <summary>
    /// The two rows sit on either side of the aura's limit: level 4 has none and level 5 has it.
    /// </summary>
    [Theory]
    [InlineData(4u, false)]
    [InlineData(5u, true)]
    public void A_model_shows_its_full_level_aura_above_level_4_and_is_built_once(uint level, bool aura)
    {
        using var f = new MenuFixture();
        var capsule = Capsule.instance!;
        capsule.SetIdle();
        capsule.SetCecha(1, 1, level);
        var model = capsule.mecha!;
        Assert.Equal(aura, model.transform.FindDeep("fulleffect")!.gameObject.activeSelf);
        // The lead's first enhanced weapon arms both gun points with its menu pieces.
        Assert.NotNull(model.transform.FindDeep("gun_l")!.Find("wq_1"));
        Assert.NotNull(model.transform.FindDeep("gun_r")!.Find("wq_1"));
        // Moving x to 3 makes the reset visible: the repeated SetCecha must bring x back to 0
        // while keeping the same model object.
        model.transform.localPosition = new Vector3(3, 0.42f, -0.16f);
        capsule.SetCecha(1, 1, level);
        Assert.Same(model, capsule.mecha);
        Assert.Equal(new Vector3(0, 0.42f, -0.16f), model.transform.localPosition);
        // Switching to another model and back must find the first one again. The list then holds
        // two entries, one per model, rather than three.
        capsule.SetCecha(2, 1, 1);
        capsule.SetCecha(1, 1, level);
        Assert.Same(model, capsule.mecha);
        Assert.Equal(2, capsule._mechaList.Count);
    }

    [Fact]
    public void The_model_is_shown_exactly_while_the_door_is_closed_and_built_only_then()
    {
        using var f = new MenuFixture();
        var capsule = Capsule.instance!;
        capsule.SetIdle();
        // The door is still open here, so refreshing the status must not build a model as a side
        // effect.
        capsule.UpdateShowMechaStatus();
        Assert.Null(capsule.mecha);
        capsule.CloseDoor(true, 0);
        Assert.True(capsule.mecha!.activeSelf);
        capsule.CloseDoor(false, 0);
        Assert.False(capsule.mecha.activeSelf);
        // The repeated open is judged by the number of playing sounds, so a newly started one
        // would raise the count.
        int sounds = SoundManager.Instance.Players.Count(p => p.IsPlaying);
        capsule.CloseDoor(false, 0); // already open: no sound, no animation
        Assert.Equal(sounds, SoundManager.Instance.Players.Count(p => p.IsPlaying));
    }

    [Fact]
    public void A_tap_on_the_planet_opens_the_sector_detail_and_other_taps_do_nothing()
    {
        using var f = new MenuFixture();
        // Sector 12 corresponds to index 1 in _starList, which is the planet projected to the
        // screen below.
        GameInfoModel.Instance.SelectSector = 12;
        var capsule = Capsule.instance!;
        capsule.SetIdle();
        f.Run(0.5f);
        var planet = capsule._starList[1]!.position;
        // The tap position comes from projecting the planet through the capsule's own camera, so
        // it follows the scene's layout instead of fixed pixels.
        var screen = capsule._camera!.WorldToScreenPoint(planet);
        var point = new Vector2(screen.X, screen.Y);
        // The hub's cube button lies over the planet while the hub is open, so the tap goes to the UI.
        Assert.NotNull(UICamera.Raycast(point));
        // Closing the hub takes its button out of the way but also disables taps, so this first
        // tap on the planet proves that the input flag is respected.
        f.ui.CloseView<MainUIPanel>(false, null); // closing the hub turns taps off
        Assert.False(capsule._enableInput);
        f.host.Tap(point);
        Assert.False(capsule.isHiding);
        // Off the planet: nothing.
        capsule.EnableInput(true);
        // Input was switched on again just before, otherwise this miss would pass merely because
        // taps were off. Only x changes, to 5, and the height stays that of the planet.
        f.host.Tap(new Vector2(5, point.Y));
        Assert.False(capsule.isHiding);
        // On it: the detail of the chosen sector.
        f.host.Tap(point);
        Assert.True(capsule.isHiding);
        Assert.Equal(12u, GameInfoModel.Instance.SelectSectoring);
        // The sector is recorded at once, but the detail panel is checked only after the capsule
        // has had half a second to fade out.
        f.Run(0.5f);
        Assert.True(f.Panel<SectorInfoPanel>().isOpen);
    }

    [Fact]
    public void The_welcome_sound_plays_once_per_hub_with_a_seeded_suffix()
    {
        using var f = new MenuFixture();
        EngineRandom.InitState(11);
        // Range leaves out its upper bound, so the suffix is 1, 2 or 3. Seeding again with 11
        // rewinds the generator, and the capsule's draw then repeats this one, provided nothing
        // else draws before it.
        int n = EngineRandom.Range(0, 3) + 1;
        EngineRandom.InitState(11);
        Capsule.instance!.SetIdle();
        f.Step();
        Assert.Contains(SoundManager.Instance.Players, p => p.SounID == "Music/Effect/welcome_" + n);
        // Counting all welcome players, whatever their suffix, means that a second welcome with
        // another number would also be noticed after the hub reopens.
        int welcomes = SoundManager.Instance.Players.Count(p => p.SounID.StartsWith("Music/Effect/welcome_", StringComparison.Ordinal));
        f.ui.CloseView<MainUIPanel>(false, null);
        f.ui.OpenView<MainUIPanel>(true);
        Assert.Equal(welcomes, SoundManager.Instance.Players.Count(p => p.SounID.StartsWith("Music/Effect/welcome_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_cube_leads_to_the_galaxy_and_completes_the_cube_prompt_and_only_while_the_hub_is_open()
    {
        using var f = new MenuFixture();
        var coach = CoachController.Instance;
        // The prompt has to be pending before SetIdle, because the hub is expected to carry its
        // coach effect once the first frame has passed.
        coach.CheckCoach();
        Assert.True(coach.coachSquare);
        var capsule = Capsule.instance!;
        capsule.SetIdle();
        f.Step();
        var hub = f.Panel<MainUIPanel>();
        Assert.NotNull(hub._coachEffect);
        // With another face in front the click must be ignored. Setting the field directly avoids
        // having to turn the cube.
        hub._currentSelect = 1;
        hub.ClickSquare(null);
        Assert.False(capsule.isHiding); // not face 0
        hub._currentSelect = 0;
        hub.ClickSquare(null);
        hub.ClickSquare(null); // the hub is closing: the second tap does nothing
        Assert.False(coach.coachSquare);
        Assert.Null(hub._coachEffect);
        f.Run(0.5f);
        Assert.True(SelectSector.instance!.gameObject.activeSelf);
        Assert.True(f.Panel<SelectSectorPanel>().isOpen);
    }
}

/// <summary>The screens a player opens from the hub lie over the capsule without its cube or planet drawn through them.</summary>
public sealed class CoveredBackdropTests
{
    /// <summary>The capsule's backdrop renderers (the cube or planet marker, the sector planet) that would be drawn now.</summary>
    private static string[] DrawnBackdrop()
    {
        // Inactive children are collected too and then filtered, because a renderer can vanish in
        // three ways: disabled, inactive somewhere up its hierarchy, or shrunk to a scale of 0.01
        // or less. Returning names lets a failed comparison say what was still drawn.
        var roots = new[] { Capsule.instance!.square!.gameObject, SectorInfo.instance!.gameObject };
        return [.. roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>(true))
            .Where(m => m.enabled && m.gameObject.activeInHierarchy && m.transform.lossyScale.X > 0.01f).Select(m => m.gameObject.name)];
    }

    [Theory]
    [InlineData("side/bt_rune", "RunePanel")]
    [InlineData("bottom/bt_mecha", "MechaPanel")]
    public void A_screen_opened_from_the_hub_draws_no_cube_or_planet_through_it_and_the_hub_gets_them_back(string button, string panel)
    {
        using var f = new MenuFixture();
        // Each key joins a prompt name to the player id in invariant form, and the names must
        // match exactly, odd spellings included. They are stored before SetIdle, so they are in
        // place when the hub comes up.
        foreach (string mark in new[] { "CoachSquare", "CoachStrength", "CoacheMecha", "coachBlackhold", "CoachCollect", "CoachGuidance" })
            Settings.SetInt(mark + f.Net.Player.id.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        Capsule.instance!.SetIdle();
        f.Run(1.5f);
        var hub = f.Panel<MainUIPanel>();
        Assert.True(hub.isOpen);
        // Without this check, the later demand for an empty list could pass just because nothing
        // had ever been drawn.
        Assert.NotEmpty(DrawnBackdrop());
        f.Tap(hub, button);
        f.Run(1.5f);
        Assert.False(hub.isOpen);
        Assert.True(API.UIRoot!.GetComponentsInChildren<PanelBase>(true).Any(p => p.GetType().Name == panel && p.isOpen), $"{panel} did not open");
        Assert.Equal(Array.Empty<string>(), DrawnBackdrop());
        // Back on the hub, the cube and the planet stand again.
        hub.OpenView(true);
        f.Run(1f);
        Assert.NotEmpty(DrawnBackdrop());
    }
    /// <summary>
    /// Unlike the full screens above, these dialogs leave the hub open, so the backdrop has to
    /// disappear although the hub itself has not closed.
    /// </summary>
    [Theory]
    [InlineData("bottom/bt_task", "PlayerInfoPanel")]
    [InlineData("top/bt_rank", "RankPanel")]
    public void A_dialog_opened_over_the_hub_draws_no_cube_through_its_dim_and_its_close_brings_it_back(string button, string panel)
    {
        using var f = new MenuFixture();
        foreach (string mark in new[] { "CoachSquare", "CoachStrength", "CoacheMecha", "coachBlackhold", "CoachCollect", "CoachGuidance" })
            Settings.SetInt(mark + f.Net.Player.id.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        // A player past the first difficulty, whose top bar offers the ranking.
        f.Net.Player.myDiffInfo = [new Sortie.Protocol.Records.PDiffProgress { wave = 25 }];
        // The menu bar is closed and reopened so that it is shown again with the progress assigned
        // just above.
        f.ui.CloseView<MenuPanel>(false, null);
        f.ui.OpenView<MenuPanel>(false);
        Capsule.instance!.SetIdle();
        f.Run(1.5f);
        var hub = f.Panel<MainUIPanel>();
        Assert.NotEmpty(DrawnBackdrop());
        // The path's first part decides which panel owns the button: top/ belongs to MenuPanel,
        // and other paths to the hub.
        f.Tap(button.StartsWith("top/", StringComparison.Ordinal) ? f.Panel<MenuPanel>() : hub, button);
        f.Run(1f);
        // Single also fails when the panel exists twice, not just when it is missing.
        var dialog = API.UIRoot!.GetComponentsInChildren<PanelBase>(true).Single(p => p.GetType().Name == panel);
        Assert.True(dialog.isOpen, $"{panel} did not open");
        Assert.True(hub.isOpen, "the hub stays under the dialog");
        Assert.Equal(Array.Empty<string>(), DrawnBackdrop());
        f.Tap(dialog, "bt_close");
        f.Run(1f);
        Assert.False(dialog.isOpen);
        Assert.NotEmpty(DrawnBackdrop());
    }
}
