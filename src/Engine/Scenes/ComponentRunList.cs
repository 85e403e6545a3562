namespace FlumboozleBirds.Engine.Scenes;

/// <summary>
/// The components one pass of the frame visits (starts, updates or late updates), in the order they
/// were added to the scene. Kept up to date when a component's activity changes, so a frame does not
/// walk the hidden menus. Changes made while a pass runs behave as with a walk over every component:
/// a component that joins ahead of the pass waits for the next frame, one that joins behind it is
/// visited, one that leaves is skipped, one added to the scene during the pass waits.
/// </summary>
internal sealed class ComponentRunList
{
    private readonly List<Component> _items = [];
    private readonly byte _memberBit;
    private readonly byte _presentBit;

    // The index the running pass stands at, or -1 between passes.
    private int _cursor = -1;
    private bool _hasLeavers;

    /// <param name="slot">Which pair of a component's run-list bits this list owns (0, 1 or 2).</param>
    public ComponentRunList(int slot)
    {
        _memberBit = (byte)(1 << (slot * 2));
        _presentBit = (byte)(2 << (slot * 2));
    }

    public int Count => _items.Count;

    /// <summary>Puts the component in or takes it out of the pass.</summary>
    public void Set(Component component, bool member)
    {
        var bits = component.RunListBits;
        if (member == ((bits & _memberBit) != 0))
        {
            return;
        }

        if (member)
        {
            component.RunListBits |= _memberBit;
            if ((bits & _presentBit) == 0)
            {
                component.RunListBits |= _presentBit;
                Insert(component);
            }

            return;
        }

        component.RunListBits &= (byte)~_memberBit;
        if (_cursor >= 0)
        {
            // Taken out after the pass, so the running pass keeps its place.
            _hasLeavers = true;
        }
        else
        {
            _items.RemoveAt(IndexOf(component.Order));
            component.RunListBits &= (byte)~_presentBit;
        }
    }

    /// <summary>
    /// Steps the pass: the next member added to the scene before <paramref name="orderLimit"/>, or
    /// null at the end, which closes the pass. A pass is a loop of calls until null.
    /// </summary>
    public Component? Next(int orderLimit)
    {
        while (++_cursor < _items.Count)
        {
            var component = _items[_cursor];
            if (component.Order >= orderLimit)
            {
                break;
            }

            if ((component.RunListBits & _memberBit) != 0)
            {
                return component;
            }
        }

        EndPass();
        return null;
    }

    private void EndPass()
    {
        _cursor = -1;
        if (!_hasLeavers)
        {
            return;
        }

        _hasLeavers = false;
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var component = _items[i];
            if ((component.RunListBits & _memberBit) != 0)
            {
                _items[kept++] = component;
            }
            else
            {
                component.RunListBits &= (byte)~_presentBit;
            }
        }

        _items.RemoveRange(kept, _items.Count - kept);
    }

    private void Insert(Component component)
    {
        var index = IndexOf(component.Order);
        if (index < 0)
        {
            index = ~index;
        }

        _items.Insert(index, component);
        if (_cursor >= 0 && index <= _cursor)
        {
            _cursor++;
        }
    }

    // Binary search by order; the complement of the insertion point when absent.
    private int IndexOf(int order)
    {
        var low = 0;
        var high = _items.Count - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) >> 1);
            var found = _items[middle].Order;
            if (found == order)
            {
                return middle;
            }

            if (found < order)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return ~low;
    }
}
