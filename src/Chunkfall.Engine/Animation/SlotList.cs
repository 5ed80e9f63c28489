namespace Chunkfall.Engine.Animation;

/// <summary>An item that remembers its place in a <see cref="SlotList{T}"/>.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// The components an engine system steps. Adding and removing are O(1) and safe while the list is being walked:
/// a removed item leaves a hole, and holes are closed up before the next walk.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T?> _items = new();
    private bool _holes;
    private int _count;

    public int Count => _count;

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = _items.Count;
        _items.Add(item);
        _count++;
    }

    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        _items[i] = null;
        item.Slot = -1;
        _holes = true;
        _count--;
    }

    /// <summary>Closes the holes; call before walking. Items added during a walk are walked next time.</summary>
    public int Prepare()
    {
        if (_holes)
        {
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var x = _items[r];
                if (x == null) continue;
                x.Slot = w;
                _items[w++] = x;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = false;
        }
        return _items.Count;
    }

    /// <summary>The item at <paramref name="i"/>, or null for a hole.</summary>
    public T? this[int i] => _items[i];
}
