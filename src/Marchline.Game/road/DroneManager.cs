using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The drone that flies with the crowd: it bobs, drifts between two lateral stations and (through its attack
/// companion) shoots. The same template hovers unarmed in the shop.
/// </summary>
public sealed class DroneManager : Component
{
    public const float HOVER_HEIGHT = 0.17f;
    public const float HOVER_SECONDS = 1f;
    public const float WANDER_MIN_SECONDS = 3f;
    public const float WANDER_MAX_SECONDS = 5f;
    public const float WANDER_MOVE_SECONDS = 0.5f;
    public const float SHOP_HOVER_HEIGHT = 0.08f;
    public const float SHOP_WANDER_MIN_SECONDS = 2f;
    public const float SHOP_WANDER_MAX_SECONDS = 4f;
    public const float SHOP_WANDER_RANGE = 0.3f;

    public DroneAttack droneAttackController = null!;
    public DroneState droneStateManager = null!;
    public DroneRenderManager droneRenderManager = null!;

    /// <summary>The hovering model, a child node.</summary>
    public Node render = null!;

    public Tween moveUpDown;
    public Tween moveRightLeft;
    public Tween moveTo;

    /// <summary>The two lateral stations of the model.</summary>
    public readonly List<float> randomPos = [-0.7f, 0.7f];

    public float random;
    public float previousRandom;

    /// <summary>The next station.</summary>
    public int indexPos;

    // the real-time wait before each lateral move; stopped with the three tweens
    private Tween _wanderWait;
    private bool _isShop;
    private float _moveDuration;
    private Action? _onWander;
    private Action? _onMoveArrived;

    /// <summary>Arms the drone for a run beside <paramref name="manager"/>.</summary>
    public void Init(PlayerManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _isShop = false;
        droneAttackController.Node.SetActive(true);
        moveUpDown = render.DoLocalMoveY(HOVER_HEIGHT, HOVER_SECONDS).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(render);
        LateralWander();
        droneAttackController.Init(manager, this);
        droneStateManager.Init();
        render.LocalPosition = new Vector3(randomPos[0], 0f, 0f);
    }

    /// <summary>Hovers without weapons, as the shop shows it.</summary>
    public void InitForShop()
    {
        _isShop = true;
        moveUpDown = render.DoLocalMoveY(SHOP_HOVER_HEIGHT, HOVER_SECONDS).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(render);
        LateralWander();
        droneAttackController.Node.SetActive(false);
    }

    /// <summary>Puts the model back at its local origin and stops the tweens without completing them.</summary>
    public void OnReset()
    {
        moveUpDown.Kill();
        moveRightLeft.Kill();
        moveTo.Kill();
        _wanderWait.Kill();
        render.LocalPosition = Vector3.Zero;
    }

    /// <summary>Glides the drone to local <paramref name="position"/>, then the model back to its own origin.</summary>
    public void OnMove(Vector3 position, float duration)
    {
        _moveDuration = duration;
        _onMoveArrived ??= OnMoveArrived;
        moveTo = Node.DoLocalMove(position, duration).SetEase(Ease.OutCubic).SetLink(Node).OnComplete(_onMoveArrived);
    }

    private void OnMoveArrived() => moveTo = render.DoLocalMove(Vector3.Zero, _moveDuration).SetLink(render);

    public void InitPillarPhase()
    {
        droneStateManager.OnSwitchDroneState(DroneInGameState.PillarPhase);
        droneAttackController.InitChangePhaseOnAttack();
    }

    public void InitBossPhase(Node target) => droneAttackController.InitBossPhase(target);

    public void InitChangePhaseOnAttack() => droneAttackController.InitChangePhaseOnAttack();

    // waits a random real time, moves the model to its next lateral target, and starts over
    private void LateralWander()
    {
        if (!_isShop && indexPos >= randomPos.Count)
        {
            indexPos = 0;
        }
        float delay = _isShop
            ? World.Random.Range(SHOP_WANDER_MIN_SECONDS, SHOP_WANDER_MAX_SECONDS)
            : World.Random.Range(WANDER_MIN_SECONDS, WANDER_MAX_SECONDS);
        _onWander ??= OnWander;
        _wanderWait = World.Tweens.DelayedCall(delay, _onWander).SetRealTime().SetLink(render);
    }

    private void OnWander()
    {
        float x;
        if (_isShop)
        {
            x = World.Random.Range(-SHOP_WANDER_RANGE, SHOP_WANDER_RANGE);
        }
        else
        {
            x = randomPos[indexPos];
            indexPos++;
        }
        random = x;
        previousRandom = x;
        moveRightLeft = render.DoLocalMoveX(x, WANDER_MOVE_SECONDS).SetEase(Ease.OutCubic).SetLink(render);
        LateralWander();
    }
}
