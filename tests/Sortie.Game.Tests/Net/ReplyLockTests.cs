using Sortie.Game.MechaScreens;
using Sortie.Game.Net;
using Sortie.Game.Tests.Inventory;
using Sortie.Messaging;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;

namespace Sortie.Game.Tests.Net;

/// <summary>A button's reply lock and the mecha screens' reply gate open on an answer of their key as the controllers hear it.</summary>
public sealed class ReplyLockTests
{
    /// <summary>A lock sends once, then reports whether it is still shut.</summary>
    private sealed record Guard(Func<bool> Send, Func<bool> Shut);

    private static readonly Dictionary<string, Func<Guard>> Guards = new()
    {
        ["reply lock"] = () =>
        {
            var l = new ReplyLock(CollectSignHandle_S2C_13_4.Key);
            return new Guard(() => l.TrySend(Module_13.SignHandle), () => l.IsLocked);
        },
        ["reply gate"] = () =>
        {
            var g = new ReplyGate(CollectCollect_S2C_13_1.Key, CollectSignHandle_S2C_13_4.Key);
            return new Guard(() => g.TrySend(Module_13.SignHandle), () => g.isShut);
        },
    };

    private static readonly Dictionary<string, (Action<ShopFixture> Arrive, bool Opens)> Answers = new()
    {
        ["the awaited reply"] = (f => f.Deliver(new CollectSignHandle_S2C_13_4 { code = 0 }), true),
        ["the awaited reply, refused"] = (f => f.Deliver(new CollectSignHandle_S2C_13_4 { code = 7 }), true),
        ["a reply of another key"] = (f => f.Deliver(new CollectSignInfo_S2C_13_5 { hassign = true }), false),
        // The controller drops a reply it cannot read, but the request was answered: the lock opens.
        ["the awaited key, malformed"] = (f =>
        {
            var frame = new NetOutgoingMessage();
            frame.Write((byte)13);
            frame.Write((byte)4);
            f.link.DeliverFrame(frame);
        }, true),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string guard in Guards.Keys)
            foreach (string answer in Answers.Keys) data.Add(guard, answer);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_lock_opens_on_an_answer_of_its_key_whatever_its_code_or_form(string guard, string answer)
    {
        using var f = new ShopFixture();
        var g = Guards[guard]();
        Assert.True(g.Send());
        Assert.True(g.Shut());
        Assert.False(g.Send()); // shut: the second tap sends nothing

        var (arrive, opens) = Answers[answer];
        arrive(f);

        Assert.Equal(!opens, g.Shut());
        Assert.Equal(opens, g.Send());
        Assert.Equal(opens ? 2 : 1, f.Sent<CollectSignHandle_C2S_13_4>().Count());
    }
}
