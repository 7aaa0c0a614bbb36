using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// An unordered list with O(1) add and remove (the last item moves into the hole). Thousands of renderers,
/// colliders and bodies come and go during a match, so a linear search on every removal would add up. The order
/// is the list's own history, the same in every run of the same seed and input.
/// </summary>
internal sealed class SlotList<T> where T : class, IRegistrySlot
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public ReadOnlySpan<T> Items => CollectionsMarshal.AsSpan(items);

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0)
        {
            return;
        }

        item.RegistrySlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        var slot = item.RegistrySlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item))
        {
            return;
        }

        var last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            moved.RegistrySlot = slot;
        }

        items.RemoveAt(last);
        item.RegistrySlot = -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get(int index) => items[index];
}
