/*
 * Sends one outgoing and one incoming message through a NetMessagePool and sees by reference
 * whether the next rent hands back the same object.
 */
namespace Sortie.Messaging.Tests;

/// <summary>The message pool keeps small messages for reuse and lets large ones go.</summary>
public class MessagePoolTests
{
    [Theory]
    [InlineData(200, true)]
    [InlineData(NetMessagePool.MaxPooledBytes, true)]
    [InlineData(900 * 1024, false)]
    public void A_message_is_kept_for_reuse_only_while_its_buffer_is_modest(int bytes, bool kept)
    {
        var pool = new NetMessagePool();
        var outgoing = pool.RentOutgoing();
        outgoing.Write(new byte[bytes]);
        int outgoingCapacity = outgoing.CapacityBytes;
        pool.Return(outgoing);
        var incoming = pool.RentIncoming();
        incoming.SetData(NetIncomingMessageType.Data, new byte[bytes], bytes * 8);
        pool.Return(incoming);

        var nextOut = pool.RentOutgoing();
        var nextIn = pool.RentIncoming();
        // The outgoing buffer may have grown beyond the bytes written, so at the limit its real
        // capacity decides. That capacity is noted before Return, while the test still owns the
        // message.
        Assert.Equal(kept && outgoingCapacity <= NetMessagePool.MaxPooledBytes, ReferenceEquals(outgoing, nextOut));
        Assert.Equal(kept, ReferenceEquals(incoming, nextIn));
        Assert.True(nextOut.CapacityBytes <= NetMessagePool.MaxPooledBytes && nextIn.CapacityBytes <= NetMessagePool.MaxPooledBytes);
    }
}
