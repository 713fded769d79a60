using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>An enemy that walks at the crowd while the crowd is within its detection range.</summary>
public sealed class EnemyMoving : EnemyBase, INodeMoveListener
{
    // beyond its range by this much along the road, a walker is out of range whatever the rounding of the distance
    private const float REST_MARGIN = 1f;

    internal RestingWalkers? _restingOn;
    internal EnemyMoving? _prevResting;
    internal EnemyMoving? _nextResting;
    // while resting: it wakes when the crowd's z reaches the first or falls to the second
    internal float _wakeAhead = float.PositiveInfinity;
    internal float _wakeBehind = float.NegativeInfinity;

    /// <summary>True while it rests until the crowd comes within its reach.</summary>
    internal bool RestsOnCrowd => _restingOn is not null;

    protected override void Update()
    {
        // the base update only removes a corpse: a live walker has nothing to do there
        if (_stateManager.IsDead)
        {
            base.Update();
            return;
        }
        if (!_stateManager.InGame || _target is null)
        {
            return;
        }
        var place = Node.Position;
        var crowd = _target.Node;
        var crowdPlace = crowd.Position;
        float range = _statsManager.rangeDetect;
        if (Vector3.Distance(place, crowdPlace) < range)
        {
            Moving();
            return;
        }
        RestWhileFar(crowd, place.Z, crowdPlace.Z, range);
    }

    // Out of range, and nothing changes that until the crowd's place or its own is written (it stands still between its
    // own steps): it rests while the crowd is farther than its reach along the road, which the distance can only exceed.
    private void RestWhileFar(Node crowd, float z, float crowdZ, float range)
    {
        if (crowd.Parent is not null)
        {
            return;
        }
        float reach = MathF.Max(range, 0f) + REST_MARGIN;
        float ahead = z - reach;
        float behind = z + reach;
        if (crowdZ < ahead)
        {
            _wakeAhead = ahead;
            _wakeBehind = float.NegativeInfinity;
        }
        else if (crowdZ > behind)
        {
            _wakeAhead = float.PositiveInfinity;
            _wakeBehind = behind;
        }
        else
        {
            return;
        }
        var walkers = _target!._restingWalkers;
        Node.MoveListener ??= this;
        if (!ReferenceEquals(Node.MoveListener, this) || !walkers.Watch(crowd))
        {
            return;
        }
        walkers.Add(this);
        Resting = true;
    }

    protected override void Wake()
    {
        _restingOn?.Remove(this);
        base.Wake();
    }

    /// <summary>The crowd came within its reach (or left the root).</summary>
    internal void WakeForCrowd() => Wake();

    // its own place written from outside while it rests
    void INodeMoveListener.Moved(Node node)
    {
        if (_restingOn is not null)
        {
            Wake();
        }
    }

    protected override void OnDestroy()
    {
        _restingOn?.Remove(this);
        base.OnDestroy();
    }
}
