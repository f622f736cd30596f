/*
 * Pins down which server messages of modules 2 to 14 have a handler, by comparing the keys
 * registered on the fake link with a table of commands. The settings messages have none, so
 * delivering them changes nothing; their operations are then called directly on the setting
 * controller to show that they work.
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

/// <summary>Which server messages the module controllers handle, and the settings messages they leave alone.</summary>
public sealed class ModuleHandlerTests
{
    /// <summary>
    /// No error row exists for this code in the run, so showing it gives the unknown-error text.
    /// </summary>
    private const ushort Refused = 150;

    private readonly NetTestRun _run = new();

    [Fact]
    public void TheModuleControllersHandleExactlyTheirServerMessages()
    {
        // Commands per module; 2_17, 2_19, 4_10, 6_3, 6_11, 13_6, 13_7 and every settings message stay unhandled.
        var expected = new Dictionary<int, int[]>
        {
            [2] = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 15, 16, 18, 20],
            [3] = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12],
            [4] = [1, 2, 3, 4, 5, 6, 7, 11],
            [6] = [1, 2],
            [7] = [1, 4],
            [9] = [1, 2, 3, 4, 10, 11, 12, 13, 14, 20, 21, 22],
            [10] = [1, 2, 3],
            [11] = [1, 2, 3],
            [12] = [1, 2, 3],
            [13] = [1, 2, 3, 4, 5],
            [14] = [1, 2, 3],
        };
        // The high byte of a key is its module, so the filter leaves out the login keys of module
        // 1. Both lists are sorted, because the order of registration does not matter here.
        var registered = _run.Link.RegisteredKeys.Where(k => k >> 8 is >= 2 and <= 14).Order().ToList();
        var wanted = expected.SelectMany(e => e.Value.Select(c => (uint)(e.Key * 256 + c))).Order().ToList();
        Assert.Equal(wanted, registered);
    }

    [Fact]
    public void SettingsMessagesOfTheServerAreNotHandledButTheirOperationsWork()
    {
        var stored = _run.Context.Player.settingVo;
        _run.Link.Deliver(new SettingInfo_S2C_8_1 { info = new PSetting { lan = 2 } });
        _run.Link.Deliver(new SettingSave_S2C_8_2 { code = Refused });
        // Comparing the reference shows that the delivered message did not swap the settings
        // record.
        Assert.Same(stored, _run.Context.Player.settingVo);
        Assert.Empty(_run.Shell.Tips);

        var pushed = new PSetting { lan = 2 };
        _run.Context.Setting.S2C_8_1(new SettingInfo_S2C_8_1 { info = pushed });
        // The direct call puts the pushed object itself into the player record, and the quality
        // setup must be the last call recorded after it.
        Assert.Same(pushed, _run.Context.Player.settingVo);
        Assert.Equal(new QualityInit(), _run.Seams.Calls[^1]);
        _run.Context.Setting.S2C_8_2(new SettingSave_S2C_8_2 { code = 0 });
        // Code 0 stays silent; only a refusal shows a tip.
        Assert.Empty(_run.Shell.Tips);
        _run.Context.Setting.S2C_8_2(new SettingSave_S2C_8_2 { code = Refused });
        Assert.Equal([$"EcodeManager.unknowerror({Refused})"], _run.Shell.Tips);
    }
}
