using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Sortie.Framework;

/// <summary>
/// Hints to the processor that an object is about to be read. A hint never changes what the program
/// does: a stale address (the collector moved the object meanwhile) only fetches memory nobody reads.
/// On processors without the instruction it does nothing.
/// </summary>
internal static class MemoryHints
{
    /// <summary>Asks for the first <paramref name="lines"/> 64-byte lines of <paramref name="o"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o, int lines)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(p + 64 * k);
    }
}
