using System.Numerics;
using System.Text.Json.Nodes;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The drone's shot at an enemy or the boss: homes on its own target and hits once it is level with it along the road.</summary>
public sealed class SingleDroneBullet : BaseBullet
{
    /// <summary>How far above a road enemy's origin the shot aims (the body, not the feet).</summary>
    public const float AIM_HEIGHT = 1.3f;

    /// <summary>The shot hits once the target is no more than this far ahead along the road.</summary>
    public const float HIT_DISTANCE = 0.3f;

    internal Node? _target;

    public override void Init(Node? target, JsonNode? config)
    {
        InitDroneValues(config);
        _target = target;
    }

    // the lifetime is left as it is: drone shots normally have none
    internal void InitDroneValues(JsonNode? config)
    {
        ResetSpent();
        moveSpeed = MathHelpers.ReadFloat(config, "moveSpeed");
        damage = MathHelpers.ReadInt(config, "damage");
        isRotateRender = MathHelpers.ReadInt(config, "isRotateRender");
        rotateSpeed = MathHelpers.ReadInt(config, "rotateSpeed");
    }

    protected override void Update()
    {
        base.Update();
        if (IsSpent || !Exists(_target))
        {
            return;
        }
        var aim = _target!.Position;
        if (!GameStateManager.IS_GAME_IN_FINISH_PHASE_BOSS)
        {
            aim += Vector3.UnitY * AIM_HEIGHT;
        }
        var offset = aim - Node.Position;
        float length = offset.Length();
        var direction = length > 0.00001f ? offset / length : Vector3.Zero;
        Node.Position += direction * (moveSpeed * Time.DeltaTime);
        if (offset.Z <= HIT_DISTANCE)
        {
            Trigger();
        }
    }

    public override void Trigger()
    {
        if (IsSpent)
        {
            return;
        }
        if (Exists(_target))
        {
            _target!.GetComponentInParent<IDamagable>()?.OnDamage(damage);
        }
        base.Trigger();
    }

    private static bool Exists(Node? n) => n is not null && !n.IsDestroyed && n.ActiveInHierarchy;
}
