/*
 * Compares the message-key constants, read by reflection, with key lists written out as command
 * ranges per module, and checks that the controllers register only keys from that set. Range turns
 * module and command numbers into keys, Expected expands them into one list, and Constants reads
 * the names and values of a type.
 */
using System.Reflection;
using Sortie.Game.Net;
using Xunit;

namespace Sortie.Game.Tests.Net;

/// <summary>The message-key constants the build writes from the catalogue, and the keys the controllers register under.</summary>
public sealed class MessageKeysTests
{
    /// <summary>
    /// A key is module * 256 + command, so module 1 with (16, 17) gives (272, 273).
    /// </summary>
    private static (int From, int To)[] Range(int module, params (int From, int To)[] commands) =>
        commands.Select(c => (module * 256 + c.From, module * 256 + c.To)).ToArray();

    /// <summary>
    /// Both ends of a range are included, hence the + 1.
    /// </summary>
    private static List<uint> Expected(params (int From, int To)[][] ranges) =>
        ranges.SelectMany(r => r).SelectMany(r => Enumerable.Range(r.From, r.To - r.From + 1)).Select(k => (uint)k).ToList();

    private static List<(string Name, uint Value)> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (f.Name, (uint)f.GetRawConstantValue()!)).ToList();

    [Fact]
    public void the_game_keys_are_exactly_those_the_client_names_in_catalogue_order()
    {
        var expected = Expected(
            Range(1, (0, 12), (16, 17), (20, 20), (30, 31), (40, 40), (51, 52), (60, 60)),
            Range(2, (1, 20)), Range(3, (1, 12)), Range(4, (1, 7), (10, 11)), Range(6, (1, 2)), Range(7, (1, 1), (4, 4)),
            Range(8, (1, 2)), Range(9, (1, 4), (10, 14), (20, 22)), Range(10, (1, 3)), Range(11, (1, 3)), Range(12, (1, 3)),
            Range(13, (1, 5)), Range(14, (1, 3)));
        var constants = Constants(typeof(CMD));
        Assert.Equal(expected, constants.Select(c => c.Value));
        // The name must match its own value: 268 has 1 in the high byte and 12 in the low byte, so
        // it must be CMD_1_12.
        Assert.All(constants, c => Assert.Equal($"CMD_{c.Value >> 8}_{c.Value & 0xFF}", c.Name));
    }

    [Fact]
    public void the_account_keys_are_module_200_commands_1_to_7()
    {
        var constants = Constants(typeof(CMDB2S));
        Assert.Equal(Expected(Range(200, (1, 7))), constants.Select(c => c.Value));
        Assert.All(constants, c => Assert.Equal($"CMD_200_{c.Value & 0xFF}", c.Name));
    }

    [Fact]
    public void every_key_a_controller_registers_is_a_named_key()
    {
        var named = Constants(typeof(CMD)).Select(c => c.Value).ToHashSet();
        var run = new NetTestRun();
        // Assert.All passes on an empty list, so this line keeps the test from passing when
        // nothing was registered.
        Assert.NotEmpty(run.Link.RegisteredKeys);
        Assert.All(run.Link.RegisteredKeys, k => Assert.Contains(k, named));
    }
}
