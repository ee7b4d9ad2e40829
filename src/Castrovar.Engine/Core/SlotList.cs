using System.Runtime.CompilerServices;

namespace Castrovar.Engine;

/// <summary>
/// An ordered list whose items can be removed during iteration: removal leaves a hole that is
/// compacted later, so the update order stays the order of enabling.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private T?[] _items = new T?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;
    public int Capacity => _count;

    public int Add(T item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = item;
        return _count++;
    }

    public void RemoveAt(int slot)
    {
        if (slot < 0 || slot >= _count || _items[slot] is null) return;
        _items[slot] = null;
        _holes++;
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
            if (w != r) { _items[w] = it; moved(it, w); }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
