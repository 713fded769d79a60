namespace Marchline.Engine;

/// <summary>
/// Animators resting on something staying the same (the clock's frame length, an animation set): when it changes,
/// every one of them is woken, so that it counts the frames it rested and sees the change from its next update.
/// Linked through the animators themselves, so that resting never allocates.
/// </summary>
internal sealed class RestingAnimators(bool inClock)
{
    private Animator? _first;

    public bool IsEmpty => _first is null;

    public void Add(Animator a)
    {
        ref var links = ref a.RestLinks(inClock);
        links.Previous = null;
        links.Next = _first;
        if (_first is not null)
        {
            _first.RestLinks(inClock).Previous = a;
        }
        _first = a;
    }

    public void Remove(Animator a)
    {
        ref var links = ref a.RestLinks(inClock);
        if (links.Previous is { } previous)
        {
            previous.RestLinks(inClock).Next = links.Next;
        }
        else
        {
            _first = links.Next;
        }
        if (links.Next is { } next)
        {
            next.RestLinks(inClock).Previous = links.Previous;
        }
        links = default;
    }

    public void WakeAll()
    {
        // each one woken leaves the list
        while (_first is { } a)
        {
            a.Wake();
            if (ReferenceEquals(_first, a))
            {
                Remove(a);
            }
        }
    }
}

/// <summary>An animator's neighbours in one list of resting animators.</summary>
internal struct RestLinks
{
    public Animator? Previous;
    public Animator? Next;
}
