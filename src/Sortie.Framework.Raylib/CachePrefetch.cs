using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Sortie.Framework.Raylib;

/// <summary>
/// Asks the processor to bring an object's first two cache lines in ahead of use. A walk over
/// thousands of objects that lie apart on the heap waits on memory at every one; asking for the
/// next ones while working on this one overlaps the waits. A hint only: on processors without it
/// this does nothing, and an object the collector has moved since costs a wasted fetch, no fault.
/// </summary>
internal static class CachePrefetch
{
    public static unsafe void Object(object? o)
    {
        if (o is null || !Sse.IsSupported) return;
        nint address = Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0((void*)address);
        Sse.Prefetch0((void*)(address + 64));
    }
}
