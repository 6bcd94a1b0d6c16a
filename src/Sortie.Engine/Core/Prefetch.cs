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
    /// <remarks>
    /// Written to be inlined with the line count folded away: with the address of its own argument taken and a loop, it
    /// was a call of its own in some passes, a few per cent of a battle's frame spent calling a hint.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? item, int lines = 1)
    {
        if (!Sse.IsSupported || item is null)
        {
            return;
        }

        // A reference points at the object's type word, and its fields begin one word on.
        var at = (byte*)Unsafe.AsPointer(ref Unsafe.As<Fields>(item).First) - sizeof(nint);
        Sse.Prefetch0(at);
        if (lines > 1)
        {
            Sse.Prefetch0(at + 64);
        }

        if (lines > 2)
        {
            Sse.Prefetch0(at + 128);
        }

        if (lines > 3)
        {
            Sse.Prefetch0(at + 192);
        }

        for (var i = 4; i < lines; i++)
        {
            Sse.Prefetch0(at + (i * 64));
        }
    }

    // The shape any object is seen through to find where its fields begin; nothing is ever read through it.
    private sealed class Fields
    {
#pragma warning disable CS0649 // Never written: only its address is wanted.
        public byte First;
#pragma warning restore CS0649
    }
}
