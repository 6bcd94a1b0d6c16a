using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Sortie.Engine.Core;

/// <summary>
/// Asks the processor to start fetching an object's memory that a pass over thousands of units will read a few
/// items later. Only a hint: it reads nothing, never faults, and an object the collector has since moved costs
/// no more than a wasted fetch.
/// </summary>
public static class Prefetch
{
    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="item"/>, when there is one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? item, int lines = 1)
    {
        if (!Sse.IsSupported || item is null)
        {
            return;
        }

        var at = (byte*)Unsafe.As<object, nint>(ref item);
        for (var i = 0; i < lines; i++)
        {
            Sse.Prefetch0(at + (i * 64));
        }
    }
}
