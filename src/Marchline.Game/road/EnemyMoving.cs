using System.Numerics;

namespace Marchline.Game;

/// <summary>An enemy that walks at the crowd while the crowd is within its detection range.</summary>
public sealed class EnemyMoving : EnemyBase
{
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
        if (Vector3.Distance(Node.Position, _target.Node.Position) < _statsManager.rangeDetect)
        {
            Moving();
        }
    }
}
