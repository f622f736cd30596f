/*
 * Holds the controllers to one rule: each server message they handle has one typed event, raised
 * with the reply that was read. Reflection in TypedEvents finds the events, so a new controller
 * event is covered without editing a list, and KeyOf ties its reply type to a message key. The
 * later tests use the sign-in reply and a truncated frame to fix the order of record, named event
 * and typed event, and what happens on refusal or bad data.
 */
using System.Reflection;
using Sortie.Game.Net.Controllers;
using Sortie.Messaging;
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.Game.Tests.Net;

/// <summary>The typed event each controller raises for each server message it handles.</summary>
public sealed class TypedReplyTests
{
    /// <summary>
    /// A nonzero code without a text of its own, as the unknowerror tip expected further down
    /// shows.
    /// </summary>
    private const ushort Refused = 150;

    /// <summary>Every typed reply event of every controller: (controller type, event).</summary>
    private static List<(Type Controller, EventInfo Event, Type Reply)> TypedEvents()
    {
        var run = new NetTestRun();
        // Only events of type Action<T> with a protocol message as T are kept, so events of any
        // other shape on a controller are left out of the comparison.
        return run.Context.AllControllers
            .SelectMany(c => c.GetType().GetEvents(BindingFlags.Public | BindingFlags.Instance).Select(e => (c.GetType(), e)))
            .Where(p => p.e.EventHandlerType is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(Action<>)
                && typeof(IProtocolMessage).IsAssignableFrom(t.GetGenericArguments()[0]))
            .Select(p => (p.Item1, p.e, p.e.EventHandlerType!.GetGenericArguments()[0]))
            .ToList();
    }

    /// <summary>
    /// Single throws if the catalogue lacks the type or lists it twice, so such a mistake fails the
    /// test here.
    /// </summary>
    private static int KeyOf(Type reply) => MessageCatalogue.ServerMessages.Single(m => m.Type == reply).Key;

    [Fact]
    public void every_key_a_controller_handles_has_exactly_one_typed_event()
    {
        var run = new NetTestRun();
        // The high byte of a key is its message group, and only groups 1 to 14 are compared. Both
        // lists are sorted but not made distinct, so a missing event and a doubled one each show
        // up as a difference.
        var handled = run.Link.RegisteredKeys.Where(k => k >> 8 is >= 1 and <= 14).Select(k => (int)k).Order().ToList();
        var typed = TypedEvents().Select(e => KeyOf(e.Reply)).Order().ToList();
        Assert.Equal(handled, typed);
    }

    /// <summary>
    /// The cases are passed as plain names, and the test finds the event again by the same
    /// "Controller.Event" text, so the two formats must stay equal.
    /// </summary>
    public static TheoryData<string> EventNames() => new(TypedEvents().Select(e => $"{e.Controller.Name}.{e.Event.Name}"));

    [Theory]
    [MemberData(nameof(EventNames))]
    public void each_typed_event_is_raised_once_with_the_reply_its_controller_read(string name)
    {
        var (controllerType, info, replyType) = TypedEvents().Single(e => $"{e.Controller.Name}.{e.Event.Name}" == name);
        var run = new NetTestRun();
        run.GiveRoster();
        // TypedEvents read its events from a different run, so the controller has to be picked by
        // type from this one, whose link delivers the message.
        var controller = run.Context.AllControllers.Single(c => c.GetType() == controllerType);
        var seen = new List<object>();
        // An event accepts only a delegate of its exact type, and the reply type is known only at
        // run time, so the handler is made through reflection.
        var handler = MakeRecorder(replyType, seen);
        info.AddEventHandler(controller, handler);

        var sent = (IProtocolMessage)Activator.CreateInstance(replyType)!;
        run.Link.Deliver(sent);

        var raised = Assert.Single(seen);
        Assert.IsType(replyType, raised);
        // The raised object must be a fresh one decoded from the delivered message, not the sent
        // instance passed along. Equal text then shows that its contents survived.
        Assert.NotSame(sent, raised);
        Assert.Equal(sent.ToString(), raised.ToString());

        // After the handler is removed a second delivery must add nothing, so seen still holds one
        // entry.
        info.RemoveEventHandler(controller, handler);
        run.Link.Deliver(sent);
        Assert.Single(seen);
    }

    private static Delegate MakeRecorder(Type replyType, List<object> seen)
    {
        // Recorder is private and static, so both binding flags are needed to find it, and Invoke
        // takes null as its target.
        var method = typeof(TypedReplyTests).GetMethod(nameof(Recorder), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(replyType);
        return (Delegate)method.Invoke(null, [seen])!;
    }

    private static Action<T> Recorder<T>(List<object> seen) where T : notnull => r => seen.Add(r);

    [Fact]
    public void the_typed_event_comes_after_the_record_and_the_named_event()
    {
        var run = new NetTestRun();
        var collect = run.Context.Collect;
        var order = new List<string>();
        collect.addEventListener(CollectController.SIGN_UPDATE, _ => order.Add("named"));
        // The text is built while the handler runs, so "signed in True" proves that the player
        // record was updated before the typed event.
        collect.SignHandleReceived += r => order.Add($"typed code {r.code}, signed in {run.Context.Player.signin}");

        run.Link.Deliver(new CollectSignHandle_S2C_13_4 { code = 0 });

        Assert.Equal(["named", "typed code 0, signed in True"], order);
    }

    [Fact]
    public void a_refused_reply_raises_its_typed_event_with_the_code_but_not_the_named_event()
    {
        var run = new NetTestRun();
        var collect = run.Context.Collect;
        var order = new List<string>();
        collect.addEventListener(CollectController.SIGN_UPDATE, _ => order.Add("named"));
        collect.SignHandleReceived += r => order.Add($"typed code {r.code}, signed in {run.Context.Player.signin}");

        run.Link.Deliver(new CollectSignHandle_S2C_13_4 { code = Refused });

        // The refusal reaches typed listeners with its code, while the record stays unchanged, the
        // named event is silent and the player gets a tip.
        Assert.Equal([$"typed code {Refused}, signed in False"], order);
        Assert.Equal([$"EcodeManager.unknowerror({Refused})"], run.Shell.Tips);
    }

    [Fact]
    public void a_malformed_reply_raises_nothing_and_is_logged()
    {
        var run = new NetTestRun();
        int raised = 0;
        run.Context.Login.MoneyInfoReceived += _ => raised++;
        var frame = new NetOutgoingMessage();
        frame.Write((byte)1);
        frame.Write((byte)11);
        frame.Write((byte)7); // one byte where the gold and the cubes should be

        // Deliver takes a whole message object, so the cut-off payload has to be sent as a raw
        // frame. Its first two bytes, 1 and 11, are the key of the message named in the logged
        // error.
        run.Link.DeliverFrame(frame);

        Assert.Equal(0, raised);
        Assert.Contains(run.Shell.Errors, e => e.Contains("LoginMoneyInfo_S2C_1_11", StringComparison.Ordinal));
    }

    [Fact]
    public void each_context_has_each_controller_once_in_the_order_they_register()
    {
        var run = new NetTestRun();
        // The comparison is ordered, so adding, removing or moving a controller means changing
        // this list as well.
        Assert.Equal(
            ["Login", "Task", "Rune", "Fighter", "Sector", "Store", "Setting", "Comment", "Mail", "Goods", "Supply", "Collect", "Affix"],
            run.Context.AllControllers.Select(c => c.GetType().Name.Replace("Controller", "", StringComparison.Ordinal)));
        Assert.Same(run.Context.Collect, run.Context.Get<CollectController>());
        Assert.NotSame(run.Context.Collect, new NetTestRun().Context.Collect);
    }
}
