using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Sortie.Engine.Physics;

/// <summary>
/// The pairs of colliders in contact, known by their registrations' serials, kept from one step to the next in
/// one open-addressed table. Each pair remembers the last step it was in contact, so a single probe both tells
/// whether it was in contact at the end of the step before and marks it in contact now.
/// </summary>
/// <remarks>
/// Two hash sets swapped every step took two look-ups a pair, and a crowd standing in one another keeps thousands
/// of pairs in contact: the look-ups were a good part of the step, and the sets doubled while a battle gathered.
/// A pair that has fallen out of contact stays in its slot until the table is next swept, in place, of all but the
/// pairs of the last two steps. The table is sized ahead (<see cref="Reserve"/>) and grows only when more pairs are in
/// contact at once than ever before.
/// </remarks>
internal sealed class ContactPairs
{
    // An empty slot has step 0 and one just taken or gone stale 1; steps are numbered from 3, so neither is ever "this
    // step" or "the step before".
    private const int Stale = 1;
    private const int FirstStep = 3;
    private const int MinimumSlots = 64;

    private Slot[] _slots = new Slot[MinimumSlots];
    private int _shift = 64 - 6;
    private int _used;
    private int _step = FirstStep - 1;
    private int _current;

    /// <summary>Pairs in contact at the end of the last finished step.</summary>
    public int Count { get; private set; }

    /// <summary>Room for <paramref name="pairs"/> pairs in contact at once (and as many gone stale) without growing.</summary>
    public void Reserve(int pairs)
    {
        var slots = SlotsFor(pairs);
        if (slots > _slots.Length)
        {
            Grow(slots);
        }
    }

    /// <summary>Starts a step: the pairs marked in the last one are now those "in contact the step before".</summary>
    public void BeginStep()
    {
        if (_step == int.MaxValue - 1)
        {
            Renumber();
        }

        _step++;
        _current = 0;

        // Stale pairs only lengthen the probes; past three quarters full, they are swept out.
        if (_used > _slots.Length / 4 * 3)
        {
            var wanted = SlotsFor(Count);
            if (wanted > _slots.Length)
            {
                Grow(wanted);
            }
            else
            {
                Sweep();
            }
        }
    }

    /// <summary>Ends a step: <see cref="Count"/> becomes the pairs marked in it.</summary>
    public void EndStep() => Count = _current;

    /// <summary>
    /// Marks the pair in contact in this step; true when that is new: it was in contact neither at the end of the step
    /// before nor earlier in this one.
    /// </summary>
    public bool Enter(long low, long high)
    {
        ref var slot = ref Find(low, high, insert: true);
        var step = slot.Step;
        if (step == _step)
        {
            return false;
        }

        var before = step == _step - 1;
        slot.WasBefore = before;
        slot.Step = _step;
        _current++;
        return !before;
    }

    /// <summary>Whether the pair was in contact at the end of the step before this one.</summary>
    public bool WasInContact(long low, long high)
    {
        ref var slot = ref Find(low, high, insert: false);
        return slot.Step == _step - 1 || (slot.Step == _step && slot.WasBefore);
    }

    /// <summary>Starts fetching the pair's slot, which an <see cref="Enter"/> a little later will read.</summary>
    public unsafe void Prefetch(long low, long high)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref _slots[IndexOf(low, high, _shift)]));
        }
    }

    private static int SlotsFor(int pairs)
    {
        // At most two thirds full when live, with room left for those that go stale before a sweep.
        var wanted = Math.Max(MinimumSlots, 3L * pairs / 2);
        return (int)Math.Min(1L << 30, (long)System.Numerics.BitOperations.RoundUpToPowerOf2((ulong)wanted));
    }

    private ref Slot Find(long low, long high, bool insert)
    {
        var slots = _slots;
        var mask = slots.Length - 1;
        var i = IndexOf(low, high, _shift);
        var free = -1;
        while (true)
        {
            ref var slot = ref slots[i];
            if (slot.Step == 0)
            {
                break;
            }

            if (slot.Low == low && slot.High == high)
            {
                return ref slot;
            }

            if (free < 0 && slot.Step < _step - 1)
            {
                free = i;
            }

            i = (i + 1) & mask;
        }

        if (!insert)
        {
            return ref slots[i];
        }

        if (free < 0)
        {
            // Growing mid-step keeps this step's pairs and the last's; only a battle past its biggest yet gets here.
            if (_used + 1 > slots.Length / 8 * 7)
            {
                Grow(slots.Length * 2);
                return ref Find(low, high, insert);
            }

            free = i;
            _used++;
        }

        ref var fresh = ref slots[free];
        fresh = new Slot { Low = low, High = high, Step = Stale };
        return ref fresh;
    }

    /// <summary>Moves the pairs of this step and the last into a new table of <paramref name="size"/> slots.</summary>
    private void Grow(int size)
    {
        var old = _slots;
        _slots = new Slot[size];
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        _used = 0;
        var mask = size - 1;
        for (var k = 0; k < old.Length; k++)
        {
            if (old[k].Step >= _step - 1)
            {
                var i = IndexOf(old[k].Low, old[k].High, _shift);
                while (_slots[i].Step != 0)
                {
                    i = (i + 1) & mask;
                }

                _slots[i] = old[k];
                _used++;
            }
        }
    }

    /// <summary>
    /// Empties the slots of pairs older than the last step, in place. Starting after an empty slot, each pair is taken
    /// out and put back at the first free slot of its probe: never past where it was, and the slots already passed are
    /// only ever filled, so every pair stays where its probe finds it.
    /// </summary>
    private void Sweep()
    {
        var slots = _slots;
        var mask = slots.Length - 1;
        var empty = 0;
        while (slots[empty].Step != 0)
        {
            empty++;
        }

        _used = 0;
        for (var k = 1; k < slots.Length; k++)
        {
            var at = (empty + k) & mask;
            var slot = slots[at];
            if (slot.Step == 0)
            {
                continue;
            }

            slots[at] = default;
            if (slot.Step < _step - 1)
            {
                continue;
            }

            var i = IndexOf(slot.Low, slot.High, _shift);
            while (slots[i].Step != 0)
            {
                i = (i + 1) & mask;
            }

            slots[i] = slot;
            _used++;
        }
    }

    /// <summary>Numbers the steps from the start again, once in some two billion steps.</summary>
    private void Renumber()
    {
        for (var k = 0; k < _slots.Length; k++)
        {
            ref var slot = ref _slots[k];
            if (slot.Step != 0)
            {
                slot.Step = slot.Step == _step ? FirstStep : Stale;
            }
        }

        _step = FirstStep;
    }

    private static int IndexOf(long low, long high, int shift) =>
        (int)((((ulong)low * 0x9E3779B97F4A7C15UL) ^ ((ulong)high * 0xC2B2AE3D27D4EB4FUL)) >> shift);

    private struct Slot
    {
        public long Low;
        public long High;
        public int Step;
        public bool WasBefore;
    }
}
