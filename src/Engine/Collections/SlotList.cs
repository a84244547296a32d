using System.Collections;

namespace Wrecktown.Engine.Collections;

/// <summary>
/// A list of live items with constant-time add and remove: an item knows its own slot, and removal moves the last
/// item into the gap. Order is not kept. Iterating with foreach allocates nothing.
/// </summary>
internal sealed class SlotList<T> : IReadOnlyList<T>
    where T : class, ISlotted
{
    private readonly List<T> m_Items = new();

    public int Count => m_Items.Count;

    public T this[int index] => m_Items[index];

    /// <summary>Adds the item unless it already holds a slot.</summary>
    public void Add(T item)
    {
        if (item.SlotIndex >= 0)
        {
            return;
        }

        item.SlotIndex = m_Items.Count;
        m_Items.Add(item);
    }

    /// <summary>Removes the item if it holds a slot.</summary>
    public void Remove(T item)
    {
        int i = item.SlotIndex;
        if (i < 0)
        {
            return;
        }

        int last = m_Items.Count - 1;
        if (i != last)
        {
            m_Items[i] = m_Items[last];
            m_Items[i].SlotIndex = i;
        }

        m_Items.RemoveAt(last);
        item.SlotIndex = -1;
    }

    public List<T>.Enumerator GetEnumerator() => m_Items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => m_Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_Items.GetEnumerator();
}
