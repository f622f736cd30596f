/*
 * Checks the rules of the game model on a fresh client run: currency checks, roster order, rune
 * and award sums, catch icons, lookups, error tips and stored settings. Tests put rows into the
 * fake shell or values into the player record, call the model, then read its result or what the
 * shell and seams recorded. The settings are read while the context is being created, so a test of
 * stored values has to build a context of its own.
 */
using Sortie.Data.Records;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;
using Xunit;

namespace Sortie.Game.Tests.Net;

public sealed class ModelTests
{
    private readonly NetTestRun _run = new();

    /// <summary>
    /// A new run holds nothing, so an amount of 0 is enough for types 1 and 3, while 1 or 5 is not.
    /// Type 9 is unknown and -1 is negative; both are refused.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, false)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(5, 9, false)]
    [InlineData(5, 4, false)]
    [InlineData(0, 3, true)]
    public void IsEnoughRefusesNegativeAmountsAndUnknownCurrencies(int value, int type, bool enough) =>
        Assert.Equal(enough, _run.Context.Model.IsEnough(value, type));

    [Fact]
    public void EveryListOfThePlayerRecordIsPresentBeforeAndAfterAReset()
    {
        var player = _run.Context.Player;
        player.goods.Add(new PGoods());
        player.id = 5;
        // The settings must outlive the reset that clears the id and the goods, so lan has to be 3
        // afterwards.
        player.settingVo.lan = 3;
        player.Reset();
        // Reflection visits each public field, so a list added later is checked as well without a
        // change here.
        foreach (var field in typeof(PlayerVo).GetFields())
        {
            Assert.NotNull(field.GetValue(player));
        }
        Assert.Empty(player.goods);
        Assert.Equal(0u, player.id);
        Assert.Equal(3, player.settingVo.lan);
    }

    [Fact]
    public void TheRosterSortsLineUpFirstThenByStatusAndId()
    {
        _run.Context.Player.fighters =
        [
            new PFighter { fighterID = 7, status = 4 },
            new PFighter { fighterID = 3, status = 2 },
            new PFighter { fighterID = 9, fighter_index = 2 },
            new PFighter { fighterID = 5, fighter_index = 1 },
        ];
        // The call returns only the fighter at line-up index 1, and it also sorts the player's own
        // list in place, which the next assertion relies on.
        Assert.Equal([5u], _run.Context.Model.GetFightList().Select(f => f.fighterID));
        // Indexes 1 and 2 come first (5, 9). The rest follow by falling status, so 7 with status 4
        // stands before 3 with status 2.
        Assert.Equal([5u, 9u, 7u, 3u], _run.Context.Player.fighters.Select(f => f.fighterID));
    }

    [Fact]
    public void RunePropertiesCountEquippedCopiesAndSkipUnknownProperties()
    {
        // The property list holds pairs: (0, 10) adds 10 to property 0, and (40, 1) names an
        // unknown property that is logged and skipped. The last 7 has no partner and must do no
        // harm.
        _run.Shell.AddRow(7u, new SysRuneData { unikey = 7, level = 2, property = [0, 10, 40, 1, 7] });
        _run.Context.Player.runes = [new PRune { id = 7, ownList = [1, 0, 2] }];
        var values = _run.Context.Model.GetActiveRuneProper(out int level);
        // The two non-zero entries of ownList count as two copies, whatever number they hold: 2 *
        // 10 = 20, and the level is 2 * 2 = 4.
        Assert.Equal(20f, values[0]);
        Assert.Equal(4, level);
        Assert.Contains(_run.Shell.Logs, l => l.Contains("property 40"));
    }

    [Fact]
    public void AwardGoldOfTheWavesAfterTheBest()
    {
        // Waves 5 to 12 are paid: 10 for wave 5, 5 * 15 for waves 6 to 10 and 2 * 20 for waves 11
        // and 12, which makes 125.
        Assert.Equal(125u, GameInfoModel.CaculateMaxFloorAward(4, 12));
        Assert.Equal(0u, GameInfoModel.CaculateMaxFloorAward(12, 12));
        Assert.Equal([10u, 15u, 15u, 20u, 20u, 30u], new uint[] { 5, 6, 10, 11, 15, 16 }.Select(GameInfoModel.GetAwardItem));
    }

    /// <summary>
    /// The draw is fixed at 0.5 and the chance counts in millionths: 500,001 wins and 500,000 does
    /// not. Further entries are sectors, one of which must be the selected one. Status 3 or 4 can
    /// be listed, status 2 cannot.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500_001 }, 4, 0u, true)]
    [InlineData(new[] { 500_000 }, 3, 0u, false)]
    [InlineData(new[] { 600_000, 22, 21 }, 3, 21u, true)]
    [InlineData(new[] { 600_000, 22 }, 4, 21u, false)]
    [InlineData(new[] { 600_000 }, 2, 0u, false)]
    [InlineData(new int[0], 4, 0u, false)]
    public void ACatchIconNeedsItsChanceAndWithSeveralEntriesTheSector(int[] probability, byte status, uint sector, bool listed)
    {
        _run.Shell.Random = 0.5;
        _run.Shell.AddRow(3001u, new SysRoleData { unikey = 3001, id = 3, probability = probability.ToList() });
        // The role row's key is the fighter id * 1000 + skin, here 3001. Fighter 4 has no such row
        // and so must not be listed, whatever the draw.
        _run.Context.Player.fighters = [new PFighter { fighterID = 3, skin = 1, status = status }, new PFighter { fighterID = 4, skin = 1, status = 4 }];
        _run.Context.Model.SelectSector = sector;
        Assert.Equal(listed ? [3u] : [], _run.Context.Model.GetFightIconResourceList().Select(f => f.fighterID));
    }

    [Fact]
    public void SmallLookupsAnswerTheirDefaultsForWhatIsNotThere()
    {
        var model = _run.Context.Model;
        Assert.Equal(["minerals", "main_icon_7", "lvupa_1", "lvupa_2", ""], new[] { 1, 2, 3, 4, 0 }.Select(GameInfoModel.GetSpriteNameByType));
        Assert.Equal(0, model.GetMechaFunValue(3, 9));
        Assert.Equal(0, model.GetMechaFunValue(9, 9));
        // Without any progress there is no pass. Wave 25 with ratio 0 passes, and the same wave
        // with ratio 10 does not.
        Assert.False(model.IsPass());
        _run.Context.Player.myDiffInfo = [new PDiffProgress { wave = 25 }];
        Assert.True(model.IsPass());
        _run.Context.Player.myDiffInfo[0].ratio = 10;
        Assert.False(model.IsPass());
        var owned = _run.GiveRoster();
        // Given a fighter, the lookup returns the skin it wears; given two numbers, it takes the
        // fighter id and the skin, and answers null if either is not found.
        Assert.Same(owned.skinList[0], model.GetPSkin(owned));
        Assert.Same(owned.skinList[1], model.GetPSkin(1, 2));
        Assert.Null(model.GetPSkin(1, 9));
        Assert.Null(model.GetPSkin(9, 1));
        Assert.Same(owned, model.GetFighterByFightIndex(1));
        Assert.Null(model.GetFighterByFightIndex(5));
        Assert.Null(model.GetRoleData(9, 9));
    }

    [Fact]
    public void ErrorCodesShowTheirWordWithSoundOrTheUnknownWordWithout()
    {
        _run.Shell.AddRow(101u, new SysEcodeData { unikey = 101, desc = "Ecode.nomoney" });
        _run.Context.Ecode.ShowEcodeMsg(101);
        Assert.Equal(["Ecode.nomoney"], _run.Shell.Tips);
        Assert.Equal(["Music/Effect/ui/ui_error_tishi"], _run.Shell.Effects);
        _run.Context.Ecode.ShowEcodeMsg(777);
        Assert.Equal("EcodeManager.unknowerror(777)", _run.Shell.Tips[1]);
        // The count is still one from the first code, so the unknown code played no sound.
        Assert.Single(_run.Shell.Effects);
    }

    [Fact]
    public void SettingsComeFromTheStoredValuesWithTheirDefaults()
    {
        var setting = _run.Context.Player.settingVo;
        Assert.True(setting.BMGEnable && setting.ETGEnable && setting.relativeCTL && setting.showRecord && setting.showMecha && setting.singleLeft && setting.pandola);
        Assert.False(setting.single);
        // Volumes are stored as percentages: the 100 here reaches the channels below as 1f.
        Assert.Equal((100u, 100u, 0u, (byte)0), (setting.BMGValue, setting.ETGValue, setting.relativeNum, setting.lan));
        // The channels get the volume before the mute; without a stored quality the device check chooses it.
        Assert.Equal(
            [new Seam.SceneVolumn(1f), new Seam.SceneMute(false), new Seam.EffectVolumn(1f), new Seam.EffectMute(false),
             new Seam.SetControlType(true), new Seam.CheckDevice(), new Seam.SetControlValue(1f)],
            _run.Seams.Calls);
        Assert.Equal((byte)1, setting.quality);
    }

    [Theory]
    [InlineData("quality", 7, 3)]
    [InlineData("quality", 0, 1)]
    [InlineData("Language", 9, 4)]
    [InlineData("BMGValue", 250, 100)]
    [InlineData("RELATIVEVALUE", -5, 0)]
    public void AStoredSettingOutsideItsRangeIsUsedAtItsLimitAndLogged(string key, int stored, int used)
    {
        // The values must be in the shell before Init reads them. The context of _run already
        // exists, so this test needs its own shell and context.
        var shell = new FakeShell();
        shell.Stored[key] = stored;
        var context = Sortie.Game.Net.Controllers.NetContext.Init(new FakeLink(), shell, shell.Seams.Client);
        var setting = context.Player.settingVo;
        int value = key switch
        {
            "quality" => setting.quality,
            "Language" => setting.lan,
            "BMGValue" => (int)setting.BMGValue,
            _ => (int)setting.relativeNum,
        };
        Assert.Equal(used, value);
        // The log line must name the quoted key and the stored number, not the limit used in its
        // place, so that the bad value can be found.
        Assert.Contains(shell.Logs, l => l.Contains($"\"{key}\"", StringComparison.Ordinal) && l.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    /// <summary>
    /// The price must not be negative and must not exceed the cubes held: 5 covers 5 but not 6.
    /// With -3 cubes even a price of 0 is refused, since 0 is more than -3.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(-3, 0, false)]
    [InlineData(5, -1, false)]
    public void CubePricesCompareTheCubesHeld(int cubes, int price, bool enough)
    {
        _run.Context.Player.magiccube = cubes;
        Assert.Equal(enough, _run.Context.Model.IsEnough(price, Sortie.Game.Net.Model.GameInfoModel.MONEY_TYPE_ACTIVE));
    }
}
