namespace Marchline.Engine;

/// <summary>
/// Animators resting on something staying the same (the clock's frame length, an animation set): when it changes,
/// every one of them is woken, so that it counts the frames it rested and sees the change from its next update.
/// </summary>
internal sealed class RestingAnimators(bool inClock)
{
    private readonly List<Animator> _list = [];

    public int Count => _list.Count;

    public int Add(Animator a)
    {
        _list.Add(a);
        return _list.Count - 1;
    }

    public void Remove(int slot)
    {
        int last = _list.Count - 1;
        if (slot != last)
        {
            var moved = _list[last];
            _list[slot] = moved;
            moved.MoveResting(inClock, slot);
        }
        _list.RemoveAt(last);
    }

    public void WakeAll()
    {
        // each leaves from the end
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            _list[i].Wake();
        }
    }
}
