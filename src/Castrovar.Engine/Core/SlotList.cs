using System.Runtime.CompilerServices;

namespace Castrovar.Engine;

/// <summary>
/// An ordered list whose items can be removed during iteration: removal leaves a hole that is
/// compacted later, so the update order stays the order of enabling.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private T?[] _items = new T?[64];
    // Slots whose item skips its calls for now (beside the items, so a pass skips them without reading them).
    private bool[] _asleep = new bool[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;
    public int Capacity => _count;

    public int Add(T item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _asleep, _items.Length);
        }
        _items[_count] = item;
        _asleep[_count] = false;
        return _count++;
    }

    public void RemoveAt(int slot)
    {
        if (slot < 0 || slot >= _count || _items[slot] is null) return;
        _items[slot] = null;
        _asleep[slot] = false;
        _holes++;
    }

    /// <summary>Whether the item in the slot skips its calls for now.</summary>
    public bool IsAsleep(int slot) => _asleep[slot];

    public void SetAsleep(int slot, bool asleep)
    {
        if (slot >= 0 && slot < _count && _items[slot] is not null) _asleep[slot] = asleep;
    }

    public T? this[int slot] => _items[slot];

    /// <summary>Closes holes; <paramref name="moved"/> receives each item with its new slot.</summary>
    /// <remarks>Compiled optimised at once: its loop over every slot would otherwise be recompiled mid-frame.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Compact(Action<T, int> moved)
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var it = _items[r];
            if (it is null) continue;
            if (w != r) { _items[w] = it; _asleep[w] = _asleep[r]; moved(it, w); }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        Array.Clear(_asleep, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        Array.Clear(_asleep, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
