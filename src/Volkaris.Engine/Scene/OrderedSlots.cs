namespace Volkaris.Engine.Scene;

/// <summary>
/// Items in the order they were added, with constant-time removal: each item remembers its slot, a removed
/// one leaves a hole that walks skip, and <see cref="SqueezeIfSparse"/> closes the holes once they outnumber
/// the items, so a walk never pays for more than twice the live items.
/// </summary>
/// <remarks>Nothing moves while a walk runs: only <see cref="SqueezeIfSparse"/> moves items, and the scene
/// calls it between walks.</remarks>
internal sealed class OrderedSlots<T>(OrderedSlots<T>.SlotOf slotOf) where T : class
{
    /// <summary>Where the item keeps its slot in this sequence (−1 while it is not in it).</summary>
    public delegate ref int SlotOf(T item);

    private T?[] items = new T?[16];
    private int used;

    /// <summary>Slots in use, holes included: walks run from 0 to this (as read before the walk) and skip nulls.</summary>
    public int SlotCount => used;

    public int Count { get; private set; }

    /// <summary>The item in a slot, or null for a hole.</summary>
    public T? this[int slot] => items[slot];

    public void Add(T item)
    {
        if (used == items.Length) Array.Resize(ref items, used * 2);
        slotOf(item) = used;
        items[used++] = item;
        Count++;
    }

    public bool Contains(T item)
    {
        var slot = slotOf(item);
        return slot >= 0 && slot < used && ReferenceEquals(items[slot], item);
    }

    /// <summary>Removes the item if it is here; its slot becomes a hole.</summary>
    public void Remove(T item)
    {
        if (!Contains(item)) return;
        items[slotOf(item)] = null;
        slotOf(item) = -1;
        Count--;
    }

    /// <summary>
    /// Closes the holes, keeping the order, once they are more than the items (amortised constant per removal).
    /// <paramref name="mark"/>, a slot number the caller keeps, is moved to the same place among the items.
    /// </summary>
    public void SqueezeIfSparse(ref int mark)
    {
        if (used - Count <= Count) return;
        var kept = 0;
        var newMark = -1;
        for (var i = 0; i < used; i++)
        {
            if (i == mark) newMark = kept;
            if (items[i] is not { } item) continue;
            slotOf(item) = kept;
            items[kept++] = item;
        }
        Array.Clear(items, kept, used - kept);
        mark = newMark < 0 ? kept : newMark;
        used = kept;
    }

    public void SqueezeIfSparse()
    {
        var mark = 0;
        SqueezeIfSparse(ref mark);
    }
}
