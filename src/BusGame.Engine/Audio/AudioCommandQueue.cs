namespace BusGame.Engine;

/// <summary>
/// A fixed-size queue between exactly one writer thread and one reader thread, without locks:
/// the writer owns the tail and the reader the head, and each publishes its index with a
/// volatile write after the slot it covers is written or read. A full queue refuses the item
/// (the caller decides what to drop) rather than block the audio thread or the game.
/// </summary>
internal sealed class AudioCommandQueue<T>
    where T : struct
{
    private readonly T[] items;
    private readonly int mask;
    private int head;
    private int tail;

    public AudioCommandQueue(int capacityPowerOfTwo)
    {
        if (capacityPowerOfTwo < 2 || (capacityPowerOfTwo & (capacityPowerOfTwo - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(capacityPowerOfTwo), "a power of two of 2 or more");
        items = new T[capacityPowerOfTwo];
        mask = capacityPowerOfTwo - 1;
    }

    /// <summary>Writer side. False when the queue is full.</summary>
    public bool TryEnqueue(in T item)
    {
        int t = tail;
        if (t - Volatile.Read(ref head) >= items.Length) return false;
        items[t & mask] = item;
        Volatile.Write(ref tail, t + 1);
        return true;
    }

    /// <summary>Reader side. False when the queue is empty.</summary>
    public bool TryDequeue(out T item)
    {
        int h = head;
        if (h == Volatile.Read(ref tail))
        {
            item = default;
            return false;
        }
        item = items[h & mask];
        Volatile.Write(ref head, h + 1);
        return true;
    }
}
