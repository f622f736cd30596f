namespace Sortie.Game.Foundation;

/// <summary>
/// The ordered list of ticked objects. A removal during a walk only blanks the slot; the list is
/// compacted once the walk is over, so no other entry moves, is skipped or is ticked twice.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<IUpdate?> _items = new();
    private readonly object _gate = new();
    private int _walkDepth;
    private bool _hasHoles;

    public int Count => _items.Count;

    public IUpdate? this[int index] => _items[index];

    public void Add(IUpdate item)
    {
        lock (_gate)
        {
            if (_items.Contains(item)) return;
            _items.Add(item);
        }
    }

    public void Remove(IUpdate item)
    {
        int index = _items.IndexOf(item);
        if (index < 0) return;
        if (_walkDepth > 0)
        {
            _items[index] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    public bool Contains(IUpdate item) => _items.Contains(item);

    /// <summary>Ticks every entry in order; one that throws is reported and the rest still run.</summary>
    public void Walk()
    {
        _walkDepth++;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item is null) continue;
                try
                {
                    item.Update();
                }
                catch (Exception e)
                {
                    ClassExtend.PrintStackTrace(e, item);
                }
            }
        }
        finally
        {
            _walkDepth--;
            if (_walkDepth == 0) Compact();
        }
    }

    /// <summary>Asks every entry, last to first, to drop its transient work.</summary>
    public void ClearAll()
    {
        _walkDepth++;
        try
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (i >= _items.Count) continue;
                _items[i]?.ClearUpdate();
            }
        }
        finally
        {
            _walkDepth--;
            if (_walkDepth == 0) Compact();
        }
    }

    private void Compact()
    {
        if (!_hasHoles) return;
        _items.RemoveAll(static x => x is null);
        _hasHoles = false;
    }
}
