using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Steers the crowd sideways: it follows the pointer relative to where the drag began, within ±3.5 road units,
/// closing half the remaining gap every frame while the pointer is held.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>The lateral bound of the steering target.</summary>
    public const float MAX_X = 3.5f;

    internal PlayerManager _manager = null!;
    internal Node _playerTransform = null!;

    /// <summary>The lateral target x, within [−3.5, 3.5].</summary>
    public float distancePoint;

    public Vector3 position;
    public Vector3 worldPosition;

    /// <summary>The drag anchor: pointer x minus target x when the drag began, re-based at a bound.</summary>
    public float lateX;

    public bool checkDrag;

    public void Init() => distancePoint = 0f;

    protected override void Update()
    {
        if (!_manager.stateManager.IsReady && !GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS)
        {
            MovingPlayer();
        }
    }

    public void MovingPlayer()
    {
        var camera = World.MainCamera;
        if (camera is null)
        {
            return;
        }
        var input = _manager.inputReceiver;
        var pointer = input.MouseInputPosition;
        float depth = camera.WorldToScreenPoint(Node.Position).Z;
        position = new Vector3(pointer.X, pointer.Y, depth);
        worldPosition = camera.ScreenToWorldPoint(position);
        Steer(worldPosition.X, input.IsTouchDown, input.IsTouchHold);
    }

    /// <summary>One frame of steering with the pointer at world x <paramref name="w"/>.</summary>
    internal void Steer(float w, bool touchDown, bool touchHold)
    {
        if (touchDown)
        {
            checkDrag = true;
            lateX = w - distancePoint;
        }
        if (!touchHold)
        {
            return;
        }
        float d = w - lateX;
        if (d < -MAX_X)
        {
            distancePoint = -MAX_X;
            lateX = w + MAX_X;
        }
        else
        {
            distancePoint = MathF.Min(d, MAX_X);
            if (distancePoint == MAX_X || distancePoint == -MAX_X)
            {
                lateX = w - distancePoint;
            }
        }
        var p = _playerTransform.Position;
        p.X += (distancePoint - p.X) * 0.5f;
        _playerTransform.Position = p;
    }
}
