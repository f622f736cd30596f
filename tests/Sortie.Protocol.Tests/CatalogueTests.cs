/*
 * Runs the same checks over the whole message catalogue, with theories fed by type name and
 * objects filled by Filler. A typical test finds the MessageInfo by name, creates and fills an
 * instance through reflection, writes it to an outgoing message and turns that into an incoming
 * one with Wire. Results are compared as bytes, so the message classes need no equality of their
 * own. Other tests hold the counts, the naming of senders, the reaction to damaged input and the
 * masking of secrets.
 */
using System.Reflection;
using Sortie.Messaging;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Tests.Catalogue;

namespace Sortie.Protocol.Tests;

/// <summary>Every record and message of the catalogue: layout, round trip, senders, fuzzing, secrets.</summary>
public class CatalogueTests
{
    /// <summary>
    /// The theories take plain names, so each case shows up under its type name; Find turns the
    /// name back into its MessageInfo.
    /// </summary>
    public static TheoryData<string> ServerMessageNames() => [.. MessageCatalogue.ServerMessages.Select(m => m.Type.Name)];

    public static TheoryData<string> RequestNames() => [.. MessageCatalogue.Requests.Select(m => m.Type.Name)];

    public static TheoryData<string> RecordNames() => [.. MessageCatalogue.Records.Select(r => r.Type.Name)];

    /// <summary>
    /// Single throws if a name is missing or occurs twice, so type names must be unique over both
    /// directions.
    /// </summary>
    private static MessageInfo Find(string name) =>
        MessageCatalogue.ServerMessages.Concat(MessageCatalogue.Requests).Single(m => m.Type.Name == name);

    private static IEnumerable<MessageInfo> All => MessageCatalogue.ServerMessages.Concat(MessageCatalogue.Requests);

    /// <summary>
    /// string.GetHashCode differs between processes, so the seed is computed here and a failing
    /// case repeats with the same values. For example "a" gives 17 * 31 + 97 = 624.
    /// </summary>
    private static int Seed(string name) => name.Aggregate(17, (h, c) => h * 31 + c);

    [Fact]
    public void The_catalogue_has_every_message_of_modules_1_to_14_and_200()
    {
        var game = MessageCatalogue.ServerMessages.Where(m => m.Module <= 14).ToList();
        // Counts distinct keys, because two server classes can share one, as the two for 1_12 do.
        Assert.Equal(101, game.Select(m => m.Key).Distinct().Count());
        Assert.Equal(82, MessageCatalogue.Requests.Count(m => m.Module <= 14));
        Assert.Equal(7, MessageCatalogue.Requests.Count(m => m.Module == 200));
        // 51201 is 200 * 256 + 1, so this expects commands 1 to 7 of module 200, in that order.
        Assert.Equal(Enumerable.Range(51201, 7), MessageCatalogue.ServerMessages.Where(m => m.Module == 200).Select(m => m.Key));
        // The client handles 90 of the 101 keys; the other 11 have a reader but no handler.
        Assert.Equal(11, game.Count(m => m.Role == MessageRole.NoHandler));
        // Names follow the module word, the message, the direction, module and command.
        Assert.All(MessageCatalogue.ServerMessages, m => Assert.EndsWith($"_S2C_{m.Module}_{m.Command}", m.Type.Name));
    }

    [Theory]
    [MemberData(nameof(ServerMessageNames))]
    [MemberData(nameof(RequestNames))]
    public void Declared_fields_follow_the_schema_order(string name)
    {
        var info = Find(name);
        // Fields is a comma-separated list whose items carry the name before a colon. An empty
        // text is handled apart, since splitting it would give one empty name. Order matters: the
        // sender tests pass field values by position.
        string[] expected = info.Fields.Length == 0 ? [] : info.Fields.Split(',').Select(f => f.Split(':')[0]).ToArray();
        string[] declared = info.Type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
        Assert.Equal(expected, declared);
    }

    [Theory]
    [MemberData(nameof(ServerMessageNames))]
    [MemberData(nameof(RequestNames))]
    public void Every_message_survives_a_round_trip(string name)
    {
        var info = Find(name);
        // One generator serves the five rounds, so each round goes on to new values while the case
        // as a whole stays repeatable.
        var random = new Random(Seed(name));
        for (int round = 0; round < 5; round++)
        {
            var message = Filler.Fill((IProtocolMessage)Activator.CreateInstance(info.Type)!, random);
            var om = new NetOutgoingMessage();
            message.WriteFrame(om);
            byte[] first = om.Data.ToArray();

            var im = Wire.ToIncoming(om);
            // WriteFrame puts module and command in front, and info.Read expects them to be
            // consumed already.
            Assert.Equal(info.Module, im.ReadByte());
            Assert.Equal(info.Command, im.ReadByte());
            var back = info.Read(im);
            Assert.False(im.IsMalformed);
            // Leftover bits would mean that the reader takes less than the writer wrote; reading
            // too much is caught by IsMalformed above.
            Assert.Equal(0, im.RemainingBits);
            Assert.Equal(info.Key, back.getCode());

            var again = new NetOutgoingMessage();
            back.WriteFrame(again);
            Assert.Equal(first, again.Data.ToArray());
            // Bytes alone could hide a difference, since the last one is padded: 33 and 40 bits
            // both fill five bytes.
            Assert.Equal(om.LengthBits, again.LengthBits);
        }
    }

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void Every_record_survives_a_round_trip_and_starts_from_its_defaults(string name)
    {
        var type = MessageCatalogue.Records.Single(r => r.Type.Name == name).Type;
        var fresh = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A new record must have no null field, so code may use its texts, lists and nested
            // records without filling them first.
            Assert.False(field.GetValue(fresh) == null, $"{name}.{field.Name} starts absent");
        }

        var random = new Random(Seed(name));
        var record = Filler.Fill(Activator.CreateInstance(type)!, random);
        // Records are driven by method name through reflection, so each needs a public read and
        // write that is not overloaded.
        var write = type.GetMethod("write")!;
        var read = type.GetMethod("read")!;
        var om = new NetOutgoingMessage();
        write.Invoke(record, [om]);
        var back = Activator.CreateInstance(type)!;
        var im = Wire.ToIncoming(om);
        read.Invoke(back, [im]);
        Assert.False(im.IsMalformed);
        Assert.Equal(0, im.RemainingBits);
        var again = new NetOutgoingMessage();
        write.Invoke(back, [again]);
        Assert.Equal(om.Data.ToArray(), again.Data.ToArray());
    }

    [Theory]
    [MemberData(nameof(RequestNames))]
    public void Every_sender_writes_the_same_frame_as_its_request_class(string name)
    {
        var info = Find(name);
        var request = Filler.Fill((IProtocolMessage)Activator.CreateInstance(info.Type)!, new Random(Seed(name)));
        var expected = new NetOutgoingMessage();
        request.WriteFrame(expected);

        var senderClass = typeof(MessageCatalogue).Assembly.GetType($"Sortie.Protocol.Messages.Module_{info.Module}")!;
        var send = senderClass.GetMethod($"Send_C2S_{info.Module}_{info.Command}")!;
        var recorder = new RecordingSender();
        // The sender's parameters are the target followed by the request's fields in declaration
        // order. A sender with its parameters in another order either fails to bind or writes a
        // different frame.
        object?[] arguments = [recorder, .. info.Type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.GetValue(request))];
        send.Invoke(null, arguments);

        Assert.Single(recorder.Sent);
        Assert.Equal(expected.Data.ToArray(), recorder.LastBytes);
    }

    [Theory]
    [MemberData(nameof(RequestNames))]
    public void every_named_sender_writes_the_frame_of_its_numbered_sender(string name)
    {
        var info = Find(name);
        var schema = CatalogueSchema.Load();
        var ofModule = schema.Messages.Where(m => m.Module == info.Module).ToList();
        // ShortNames gets the messages of the whole module in both directions, because a short
        // name depends on its neighbours: common beginnings are dropped and clashes are numbered.
        string shortName = CatalogueGenerator.ShortNames(ofModule)[ofModule.Single(m => m.ClientToServer && m.Command == info.Command)];
        var request = Filler.Fill((IProtocolMessage)Activator.CreateInstance(info.Type)!, new Random(Seed(name)));
        var senderClass = typeof(MessageCatalogue).Assembly.GetType($"Sortie.Protocol.Messages.Module_{info.Module}")!;
        // Both senders get values from the same filled request, so a difference in the bytes can
        // only come from the senders.
        object?[] Arguments(RecordingSender to) => [to, .. info.Type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.GetValue(request))];

        var numbered = new RecordingSender();
        senderClass.GetMethod($"Send_C2S_{info.Module}_{info.Command}")!.Invoke(null, Arguments(numbered));
        var named = new RecordingSender();
        // Looks up by name alone, which throws if the short name is overloaded.
        var method = senderClass.GetMethod(shortName, BindingFlags.Public | BindingFlags.Static);
        Assert.True(method != null, $"Module_{info.Module}.{shortName} is missing");
        method.Invoke(null, Arguments(named));

        Assert.Single(named.Sent);
        Assert.Equal(numbered.LastBytes, named.LastBytes);
    }

    [Fact]
    public void the_named_senders_read_as_the_requests_do()
    {
        // A name the module's classes all start with is left out; a name two requests share takes the command.
        Assert.NotNull(typeof(Module_13).GetMethod("SignHandle", [typeof(IMessageSender)]));
        Assert.NotNull(typeof(Module_1).GetMethod("Login", BindingFlags.Public | BindingFlags.Static));
        Assert.NotNull(typeof(Module_4).GetMethod("SellList", BindingFlags.Public | BindingFlags.Static));
        Assert.NotNull(typeof(Module_2).GetMethod("HandbookInfo16", [typeof(IMessageSender)]));
        Assert.NotNull(typeof(Module_2).GetMethod("HandbookInfo19", [typeof(IMessageSender)]));
        // Commands 16 and 19 share the name, so both are numbered and neither keeps the bare one.
        Assert.Null(typeof(Module_2).GetMethod("HandbookInfo", BindingFlags.Public | BindingFlags.Static));
    }

    [Fact]
    public void Random_and_mutated_frames_never_crash_a_reader_and_cut_frames_are_flagged()
    {
        // A fixed seed shared by the whole run: adding a message or field shifts the random input
        // of those after it.
        var random = new Random(1234);
        foreach (var info in All)
        {
            for (int i = 0; i < 40; i++)
            {
                var bytes = new byte[random.Next(0, 48)];
                random.NextBytes(bytes);
                // Up to seven bits are taken off the end so that lengths off a byte boundary
                // occur. Max keeps an empty array from giving a negative length. The check is
                // simply that Read returns without throwing.
                info.Read(Wire.FromBytes(bytes, Math.Max(0, bytes.Length * 8 - random.Next(8))));
            }

            var message = Filler.Fill((IProtocolMessage)Activator.CreateInstance(info.Type)!, random);
            var om = new NetOutgoingMessage();
            // Uses write and not WriteFrame, because info.Read starts after the module and command
            // bytes.
            message.write(om);
            byte[] valid = om.Data.ToArray();
            // Tries each length up to 16 bits, then widens the step, for example 5 bits at 64, so
            // long messages stay cheap. The full length is left out, so each cut lacks at least
            // one bit. A message without fields skips the loop.
            for (int bits = 0; bits < om.LengthBits; bits += 1 + bits / 16)
            {
                var cut = Wire.FromBytes(valid, bits);
                info.Read(cut);
                Assert.True(cut.IsMalformed, $"{info.Type.Name} cut at {bits} of {om.LengthBits} bits was not flagged");
            }
            for (int i = 0; i < 20 && valid.Length > 0; i++)
            {
                byte[] mutated = (byte[])valid.Clone();
                // Flips one random bit. The result may still be a valid message, so only an
                // exception fails the test. The loop condition skips empty messages, which have no
                // byte to index.
                mutated[random.Next(mutated.Length)] ^= (byte)(1 << random.Next(8));
                info.Read(Wire.FromBytes(mutated, om.LengthBits));
            }
        }
    }

    [Fact]
    public void Secrets_never_show_in_a_debug_dump()
    {
        const string secret = "SECRET-7f3a";
        var schema = CatalogueSchema.Load();
        // Maps each class or record with secret fields to the names of those fields. It is built
        // from the schema, so a field newly marked secret is covered without a change here.
        var withSecrets = schema.Messages.Where(m => m.Fields.Any(f => f.Secret))
            .Select(m => (Name: m.Class, m.Fields))
            .Concat(schema.Records.Where(r => r.Fields.Any(f => f.Secret)).Select(r => (r.Name, r.Fields)))
            .ToDictionary(e => e.Name, e => e.Fields.Where(f => f.Secret).Select(f => f.Name).ToHashSet());
        // These three known entries guard against a schema whose secret marks were lost, which
        // would leave the loop below with nothing to check.
        Assert.Equal(["key"], withSecrets["LoginLogin_S2C_1_1"]);
        Assert.Equal(["passWord", "code"], withSecrets["KvloginResetPassword_C2S_200_7"]);
        Assert.Equal(["token"], withSecrets["LoginLogin_C2S_1_1"]);

        foreach (var (name, secretFields) in withSecrets)
        {
            var type = typeof(MessageCatalogue).Assembly.GetTypes().Single(t => t.Name == name);
            var instance = Activator.CreateInstance(type)!;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => secretFields.Contains(f.Name)))
            {
                // Works only for text fields; SetValue throws if a field of another type is marked
                // secret.
                field.SetValue(instance, secret);
            }
            string dump = instance.ToString()!;
            Assert.DoesNotContain(secret, dump);
            // The mask must appear, so a dump that merely leaves the field out fails too.
            Assert.Contains("***", dump);
        }
        // The account record nested in a reply is masked as well.
        var reply = new KvloginLogin_S2C_200_2 { user_info = { token = secret } };
        Assert.DoesNotContain(secret, reply.user_info.ToString());
    }

    [Fact]
    public void Readers_of_a_shared_key_read_their_own_layout()
    {
        // 1_12 always reads as code and version, never as the player record of the second class.
        var om = new NetOutgoingMessage();
        new LoginVersion_S2C_1_12 { code = 103, version = "1.8" }.write(om);
        var reply = new LoginVersion_S2C_1_12(Wire.ToIncoming(om));
        Assert.Equal((103, "1.8"), ((int)reply.code, reply.version));
        Assert.Equal(LoginPlayerInfo_S2C_1_12.Key, LoginVersion_S2C_1_12.Key);
    }
}
