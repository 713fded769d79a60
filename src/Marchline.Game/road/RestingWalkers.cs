using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The walkers resting while one crowd is far from them, linked through themselves (so resting never allocates).
/// Listens to the crowd's node: a write of its place that brings it within a walker's reach wakes that walker at
/// once, so a walker placed after the mover in the frame still sees the move in that frame.
/// </summary>
internal sealed class RestingWalkers : INodeMoveListener
{
    private EnemyMoving? _first;
    // no walker's reach starts before these (kept while walkers leave: at worst one look too many)
    private float _wakeAhead = float.PositiveInfinity;
    private float _wakeBehind = float.NegativeInfinity;

    /// <summary>Listens to <paramref name="crowd"/> from now on; false when something else already does.</summary>
    public bool Watch(Node crowd)
    {
        crowd.MoveListener ??= this;
        return ReferenceEquals(crowd.MoveListener, this);
    }

    public void Add(EnemyMoving walker)
    {
        walker._restingOn = this;
        walker._prevResting = null;
        walker._nextResting = _first;
        if (_first is not null)
        {
            _first._prevResting = walker;
        }
        _first = walker;
        _wakeAhead = MathF.Min(_wakeAhead, walker._wakeAhead);
        _wakeBehind = MathF.Max(_wakeBehind, walker._wakeBehind);
    }

    public void Remove(EnemyMoving walker)
    {
        if (walker._prevResting is { } prev)
        {
            prev._nextResting = walker._nextResting;
        }
        else
        {
            _first = walker._nextResting;
        }
        if (walker._nextResting is { } next)
        {
            next._prevResting = walker._prevResting;
        }
        walker._restingOn = null;
        walker._prevResting = null;
        walker._nextResting = null;
    }

    void INodeMoveListener.Moved(Node crowd)
    {
        if (_first is null)
        {
            return;
        }
        // a walker rests only on a crowd at the root, whose place is its world place
        bool rooted = crowd.Parent is null;
        float z = crowd.LocalPosition.Z;
        if (rooted && z < _wakeAhead && z > _wakeBehind)
        {
            return;
        }
        _wakeAhead = float.PositiveInfinity;
        _wakeBehind = float.NegativeInfinity;
        for (var walker = _first; walker is not null;)
        {
            var next = walker._nextResting;
            if (rooted && z < walker._wakeAhead && z > walker._wakeBehind)
            {
                _wakeAhead = MathF.Min(_wakeAhead, walker._wakeAhead);
                _wakeBehind = MathF.Max(_wakeBehind, walker._wakeBehind);
            }
            else
            {
                walker.WakeForCrowd();
            }
            walker = next;
        }
    }
}
