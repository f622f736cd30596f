/*
 * Drives the sector controller through delivered replies and direct calls, then reads the result
 * from the controller, the player and the recorded seam calls. Data rows and the random number
 * come from the shell double, so a test sets them before it acts. The handbook test is one long
 * sequence in which each delivery builds on the entry the previous one left.
 */
using System.Text.Json;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;
using static Sortie.Game.Tests.Net.Seam;

namespace Sortie.Game.Tests.Net;

/// <summary>Sectors, departures, the special mode and the weapon handbook of the sector controller.</summary>
public sealed class SectorControllerTests
{
    private readonly NetTestRun _run = new();

    /// <summary>
    /// With 21 passed, 22 is the first sector not passed and may open, while 23 may not. With 21 to
    /// 23 passed, 24 would be next, but its row is closed.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, false }, 21u, true)]
    [InlineData(new[] { true, false, false }, 22u, true)]
    [InlineData(new[] { true, false, false }, 23u, false)]
    [InlineData(new[] { true, true, true }, 23u, true)]
    [InlineData(new[] { true, true, true }, 24u, false)]
    public void SectorsOpenUpToTheFirstNotPassedWhenTheirRowIsOpen(bool[] active, uint sector, bool open)
    {
        for (uint id = 22; id <= 24; id++)
        {
            _run.Shell.AddRow(id, new SysSectorData { unikey = id, id = id, isOpen = id != 24 });
        }
        // The position in the array gives the id: index 0 is sector 21, index 2 is sector 23.
        _run.Context.Player.sectors = active.Select((a, i) => new PSector { sectorID = 21 + (uint)i, isActive = a }).ToList();
        Assert.Equal(open, _run.Context.Sector.CanOpen(sector));
    }

    /// <summary>
    /// With three entries the third, 777, becomes the seed. With two or none the seed is drawn, and
    /// the fixed random number 0.25 makes that 24,999,999. The list is stored whole either way, the
    /// seed entry included.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 101, 102, 777 }, 777)]
    [InlineData(new uint[] { 101, 102 }, 24_999_999)]
    [InlineData(new uint[0], 24_999_999)]
    public void TheSpecialModePushCarriesTheBattleSeedOrADrawnOne(uint[] weapons, int seed)
    {
        _run.Shell.Random = 0.25;
        _run.Link.Deliver(new SectorMode5Weaponinfo_S2C_2_14 { weaponID = [.. weapons], mecha = 6 });
        Assert.Equal(seed, _run.Context.Sector.sectorSeed);
        Assert.Equal(6u, _run.Context.Sector.modeMecha);
        Assert.Equal(weapons, _run.Context.Sector.mode5weapon);
    }

    [Fact]
    public void WeaponKeysUseTheChosenHandbookSkin()
    {
        _run.Context.Player.handbooks = [new PHandbook { id = 12, skin = 3 }];
        // The key is the weapon id times 1000 plus the chosen skin: 12 with skin 3 gives 12003.
        // Weapon 13 has no handbook entry and counts as skin 0, hence 13000.
        Assert.Equal(12003u, _run.Context.Sector.GetWeaponID(12));
        Assert.Equal(13000u, _run.Context.Sector.GetWeaponID(13));
    }

    [Fact]
    public void ADepartureLaunchesFirstThenStoresStaminaAndCubes()
    {
        _run.Seams.Calls.Clear();
        // The code is left at its default of 0, so the departure counts as accepted.
        _run.Link.Deliver(new SectorChallengeSector_S2C_2_2 { stamina = 4, magiccube = 9 });
        Assert.Equal([new FightHandle(), new CloseWithAnimation(Panel.MainUIPanel), new CloseWithAnimation(Panel.MenuPanel)], _run.Seams.Calls);
        Assert.Equal((4, 9), (_run.Context.Player.stamina, _run.Context.Player.magiccube));
    }

    [Fact]
    public void HandbookRepliesChangeTheEntryTheyNameAndRefresh()
    {
        var refreshed = 0;
        _run.Context.Sector.addEventListener("REFRESH_HANDBOOK", _ => refreshed++);
        _run.Seams.Calls.Clear();
        _run.Link.Deliver(new SectorHandbookInfo_S2C_2_16 { handbookInfo = [new PHandbook { id = 12, skins = [0, 4] }] });
        // With the hub closed the list is only stored.
        Assert.Empty(_run.Seams.Calls);

        _run.Seams.MainUIPanelOpen = true;
        Action? closed = null;
        // Takes the place of the closing animation: it keeps the follow-up action without running
        // it, so the test decides when the hub has finished closing.
        _run.Seams.OnMainUIPanelCloseThen = then => closed = then;
        _run.Link.Deliver(new SectorHandbookInfo_S2C_2_16 { handbookInfo = [new PHandbook { id = 12, skins = [0, 4] }] });
        // The handbook shows when the hub's closing animation ends, not before.
        Assert.Equal([new CloseThen(Panel.MainUIPanel)], _run.Seams.Calls);
        closed!();
        Assert.Equal([new CloseThen(Panel.MainUIPanel), new ShowHandbook()], _run.Seams.Calls);

        _run.Link.Deliver(new SectorActiveWeaponSkin_S2C_2_20 { weapon = 12, skin = 2 });
        // The new skin 2 lands between 0 and 4, so the list is kept in ascending order and not
        // simply appended to.
        Assert.Equal([0u, 2u, 4u], _run.Context.Player.handbooks[0].skins);
        _run.Link.Deliver(new SectorChangeWeaponSkin_S2C_2_18 { weapon = 12, skin = 2 });
        Assert.Equal(12002u, _run.Context.Sector.GetWeaponID(12));
        // No entry has the id 99, so this reply has nothing to change and must pass without an
        // exception.
        _run.Link.Deliver(new SectorChangeWeaponSkin_S2C_2_18 { weapon = 99, skin = 1 });
        // Counts from the moment the listener was added, so the five deliveries together may raise
        // the refresh only twice.
        Assert.Equal(2, refreshed);
    }
}
