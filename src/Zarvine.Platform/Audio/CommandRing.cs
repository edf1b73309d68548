namespace Zarvine.Platform;

/// <summary>
/// The game's changes to what plays, handed to the mixing side without a lock: one thread posts, one at a
/// time takes (the mixing side, under its own lock), and neither ever waits for the other. When the ring
/// is full (nothing has mixed for a while) the poster keeps the rest in a list of its own, in order, and
/// moves them into the ring as room comes; nothing is lost and the order holds.
/// </summary>
internal sealed class CommandRing
{
    readonly MixerCommand[] slots;
    readonly int mask;
    // The taker's next slot and the poster's next slot, counted from the start.
    long head, tail;
    // The poster's own, in order.
    readonly Queue<MixerCommand> overflow = new();

    public CommandRing(int capacity)
    {
        if (capacity < 2 || (capacity & (capacity - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        slots = new MixerCommand[capacity];
        mask = capacity - 1;
    }

    public int Capacity => slots.Length;

    /// <summary>The poster's: changes waiting for room in the ring.</summary>
    public int Waiting => overflow.Count;

    /// <summary>The poster's: hands <paramref name="c"/> over after everything posted before it.</summary>
    public void Post(in MixerCommand c)
    {
        if (overflow.Count > 0) MoveWaiting();
        if (overflow.Count > 0 || !TryWrite(c)) overflow.Enqueue(c);
    }

    /// <summary>The poster's: moves what waits into the ring, as far as there is room.</summary>
    public void MoveWaiting()
    {
        while (overflow.Count > 0 && TryWrite(overflow.Peek())) overflow.Dequeue();
    }

    bool TryWrite(in MixerCommand c)
    {
        long t = tail;
        if (t - Volatile.Read(ref head) >= slots.Length) return false;
        slots[t & mask] = c;
        // The slot is written before the taker can see it.
        Volatile.Write(ref tail, t + 1);
        return true;
    }

    /// <summary>The taker's: the oldest change handed over, if any.</summary>
    public bool TryTake(out MixerCommand c)
    {
        long h = head;
        if (h == Volatile.Read(ref tail))
        {
            c = default;
            return false;
        }
        c = slots[h & mask];
        // The ring keeps no sound or stream alive once taken.
        slots[h & mask] = default;
        Volatile.Write(ref head, h + 1);
        return true;
    }
}
