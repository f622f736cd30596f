using System.Buffers;

namespace Sortie.Messaging;

/// <summary>
/// An outgoing message framed (<see cref="NetWire.WriteFrame"/>) into a buffer rented from the shared
/// pool, so sending allocates nothing; disposing gives the buffer back.
/// </summary>
internal readonly ref struct PooledFrame
{
    private readonly byte[] _buffer;
    private readonly int _length;

    public PooledFrame(NetOutgoingMessage message)
    {
        _length = NetWire.FrameLength(message);
        _buffer = ArrayPool<byte>.Shared.Rent(_length);
        NetWire.WriteFrame(message, _buffer);
    }

    public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

    public void Dispose() => ArrayPool<byte>.Shared.Return(_buffer);
}
