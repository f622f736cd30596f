/*
 * Runs the static checks of server messages and records on the same bits as their readers, and
 * asserts that both end with the same malformed flag and bit position. Messages are filled with
 * seeded random values, encoded, then replayed whole, followed by extra bytes, cut short and with
 * single bits flipped. Records go through whole and cut forms by reflection. Handwritten bodies
 * with huge declared lengths and a filled sample of the server messages then run inside an
 * allocation measurement, whose setup is done beforehand so that only the checks are counted.
 */
using Sortie.Messaging;
using Sortie.Protocol.Messages;
using Sortie.Testing;

namespace Sortie.Protocol.Tests;

/// <summary>
/// The allocation-free check of every server message against its full reader: both must find
/// the same messages damaged and stop at the same bit.
/// </summary>
public class MessageCheckTests
{
    /// <summary>
    /// Forwards the names because MemberData without a MemberType looks for its source in this
    /// class.
    /// </summary>
    public static TheoryData<string> ServerMessageNames() => CatalogueTests.ServerMessageNames();

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a mistyped name in a test row
    /// fails here.
    /// </summary>
    private static MessageInfo Find(string name) => MessageCatalogue.ServerMessages.Single(m => m.Type.Name == name);

    /// <summary>Malformed flag and read position after the reader, then after the check, on the same bits.</summary>
    private static ((bool, int) Read, (bool, int) Check) Both(MessageInfo info, byte[] image, int bits)
    {
        // Reader and check get a message of their own, since reading moves the position and may
        // set the malformed flag.
        var read = Wire.FromBytes(image, bits);
        info.Read(read);
        var check = Wire.FromBytes(image, bits);
        info.Skip!(check);
        return ((read.IsMalformed, read.Position), (check.IsMalformed, check.Position));
    }

    [Theory]
    [MemberData(nameof(ServerMessageNames))]
    public void The_check_accepts_what_the_encoder_writes_and_rejects_every_cut_as_the_reader_does(string name)
    {
        var info = Find(name);
        // Derives the seed from the characters, so a failure repeats on the next run;
        // string.GetHashCode differs between processes.
        var random = new Random(name.Aggregate(7, (h, c) => h * 31 + c));
        for (int round = 0; round < 4; round++)
        {
            var om = new NetOutgoingMessage();
            Filler.Fill((IProtocolMessage)Activator.CreateInstance(info.Type)!, random).write(om);
            int length = om.LengthBits;
            byte[] image = om.Data.ToArray();

            var whole = Both(info, image, length);
            Assert.Equal((false, length), whole.Check);
            Assert.Equal(whole.Read, whole.Check);

            // Bits behind the message are left for whoever reads on; the check stops where the fields end.
            byte[] padded = [.. image, 0xA5, 0x5A];
            // Declares 16 bits more than were written: a 13-bit message is offered as 29 bits, and
            // the check must still stop at 13.
            var trailing = Both(info, padded, length + 16);
            Assert.Equal((false, length), trailing.Check);
            Assert.Equal(trailing.Read, trailing.Check);

            // Tries cuts from 0 bits to one short of the full length, so a message without fields
            // has none.
            for (int bits = 0; bits < length; bits++)
            {
                var cut = Both(info, image, bits);
                Assert.True(cut.Check.Item1, $"{name} cut at {bits} of {length} bits passed the check");
                Assert.Equal(cut.Read, cut.Check);
            }

            // A flipped bit may turn a count or a length into another value; both sides must read it alike.
            for (int i = 0; i < 24 && image.Length > 0; i++)
            {
                byte[] mutated = (byte[])image.Clone();
                // Flips one of the eight bits in a random byte. The result may still be a valid
                // message, so only agreement with the reader is asserted, not failure.
                mutated[random.Next(mutated.Length)] ^= (byte)(1 << random.Next(8));
                var flipped = Both(info, mutated, length);
                Assert.Equal(flipped.Read, flipped.Check);
            }
        }
    }

    [Theory]
    [MemberData(nameof(CatalogueTests.RecordNames), MemberType = typeof(CatalogueTests))]
    public void A_record_check_stops_where_its_reader_stops_on_whole_and_cut_records(string name)
    {
        var type = MessageCatalogue.Records.Single(r => r.Type.Name == name).Type;
        // The delegate is created without a target, so Skip has to be a static method taking the
        // incoming message.
        var skip = type.GetMethod("Skip")!.CreateDelegate<Action<NetIncomingMessage>>();
        var record = Filler.Fill(Activator.CreateInstance(type)!, new Random(name.Length));
        var om = new NetOutgoingMessage();
        type.GetMethod("write")!.Invoke(record, [om]);
        byte[] image = om.Data.ToArray();
        // Includes the full length, so the last pass is the whole record and the only one expected
        // to be well formed.
        for (int bits = 0; bits <= om.LengthBits; bits++)
        {
            var read = Wire.FromBytes(image, bits);
            type.GetMethod("read")!.Invoke(Activator.CreateInstance(type), [read]);
            var check = Wire.FromBytes(image, bits);
            skip(check);
            Assert.Equal(bits < om.LengthBits, check.IsMalformed);
            Assert.Equal((read.IsMalformed, read.Position), (check.IsMalformed, check.Position));
        }
    }

    public static TheoryData<string, string, byte[]> HugeLengths()
    {
        static byte[] Body(Action<NetOutgoingMessage> write)
        {
            var om = new NetOutgoingMessage();
            write(om);
            return om.Data.ToArray();
        }
        // The leading fields bring the check to the oversized length, and only a few bytes follow
        // it: the million-byte text has four.
        return new()
        {
            { "a text beyond the signed range", "LoginLogin_S2C_1_1", Body(m => { m.Write((ushort)0); m.WriteVariableUInt32(uint.MaxValue); m.Write(0x01020304u); }) },
            { "a text of a million bytes", "LoginLogin_S2C_1_1", Body(m => { m.Write((ushort)0); m.WriteVariableUInt32(1_000_000); m.Write(0x01020304u); }) },
            { "a text count longer than five bytes", "LoginLogin_S2C_1_1", Body(m => { m.Write((ushort)0); m.Write([0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01]); }) },
            { "a number list of the largest count", "SectorUpdateCareer_S2C_2_9", Body(m => { m.Write(5u); m.Write(short.MaxValue); m.Write(1u); m.Write(2u); }) },
            { "a record list of the largest count", "SectorSectorInfo_S2C_2_1", Body(m => { m.Write(1); m.Write(2); m.Write(3u); m.Write(short.MaxValue); m.Write(9u); m.Write(true); }) },
            { "a nested text inside a record list", "FighterFighterInfo_S2C_3_1", Body(m => { m.Write(short.MaxValue); m.Write(1000u); m.Write(1u); m.Write((byte)4); m.Write((byte)0); m.WriteVariableUInt32(int.MaxValue); m.Write(7u); }) },
        };
    }

    [Theory]
    [MemberData(nameof(HugeLengths))]
    public void A_declared_length_beyond_the_message_fails_the_check_without_allocating(string what, string name, byte[] body)
    {
        var info = Find(name);
        var message = new NetIncomingMessage(body.Length);
        // Message and delegate are obtained before measuring, so their own cost stays out of the
        // result.
        var skip = info.Skip!;
        long allocated = Allocation.LeastPerRound(() =>
        {
            // Filled afresh each round: a message already marked malformed would skip the length checks.
            message.SetData(NetIncomingMessageType.Data, body, body.Length * 8);
            skip(message);
        });
        Assert.True(message.IsMalformed, $"{what}: passed the check");
        // Leaves a small allowance for noise, yet a buffer for a million bytes or for 32767 list
        // entries would far exceed it.
        Assert.True(allocated < 1024, $"{what}: the check allocated {allocated} bytes");
        var both = Both(info, body, body.Length * 8);
        Assert.Equal(both.Read, both.Check);
    }

    [Fact]
    public void Checking_a_filled_message_of_every_kind_allocates_nothing()
    {
        var random = new Random(5);
        var samples = MessageCatalogue.ServerMessages.Select(info =>
        {
            // ToArray runs this query once, so filling and encoding are over before the
            // measurement starts.
            var om = new NetOutgoingMessage();
            Filler.Fill((IProtocolMessage)Activator.CreateInstance(info.Type)!, random).write(om);
            return (Skip: info.Skip!, Message: Wire.ToIncoming(om));
        }).ToArray();

        long allocated = Allocation.LeastPerRound(() =>
        {
            foreach (var (skip, message) in samples)
            {
                // Rewinds the message, as the previous round left it at its end and the check
                // would otherwise find no bits.
                message.Position = 0;
                skip(message);
            }
        });
        // A malformed message would have ended its check early and made the allocation figure
        // meaningless.
        Assert.All(samples, s => Assert.False(s.Message.IsMalformed));
        Assert.True(allocated < 1024, $"checking {samples.Length} messages allocated {allocated} bytes");
    }
}
