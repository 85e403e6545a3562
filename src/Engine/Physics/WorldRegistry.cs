namespace FlumboozleBirds.Engine.Physics;

/// <summary>What the physics world keeps on each collider and body it holds.</summary>
internal interface IWorldMember
{
    /// <summary>When it joined the world last; the list is in this order.</summary>
    long WorldOrder { get; set; }

    bool InWorld { get; set; }
}

/// <summary>
/// The colliders or bodies of the world in the order they joined it, a member that leaves and
/// joins again going to the end. Joining and leaving need no search of the list, as objects
/// switched on and off while the game plays do it often.
/// </summary>
internal sealed class WorldRegistry<T> where T : class, IWorldMember
{
    private readonly List<T> _members = [];
    private long _joined;

    public IReadOnlyList<T> Members => _members;

    public int Count => _members.Count;

    public T this[int index] => _members[index];

    public void Add(T member)
    {
        if (member.InWorld)
        {
            return;
        }

        member.InWorld = true;
        member.WorldOrder = ++_joined;
        _members.Add(member);
    }

    public void Remove(T member)
    {
        if (!member.InWorld)
        {
            return;
        }

        member.InWorld = false;
        var low = 0;
        var high = _members.Count - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) >> 1);
            var order = _members[middle].WorldOrder;
            if (order == member.WorldOrder)
            {
                _members.RemoveAt(middle);
                return;
            }

            if (order < member.WorldOrder)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
    }
}
