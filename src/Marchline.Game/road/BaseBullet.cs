using System.Numerics;
using System.Text.Json.Nodes;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// One shot in flight, taken from the pool. It spins its model, counts its lifetime down, and on touching an
/// enemy or a pillar deals its damage once and goes back to the pool.
/// </summary>
public class BaseBullet : Component
{
    /// <summary>Shot sound, played when a crowd bullet is set up.</summary>
    public AudioClip? soundAttack;

    public float moveSpeed;
    public int damage;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed;

    /// <summary>One of the <see cref="BulletCondition"/> values.</summary>
    public int isRotateRender;

    /// <summary>Seconds left; 0 or less means no limit.</summary>
    public float duration;

    /// <summary>The visible model, the part that spins.</summary>
    public Node? render;

    internal PlayerManager? _manager;

    // set once the bullet is spent, so that two contacts in one frame cannot return it twice
    private bool _spent;

    /// <summary>True once the bullet has hit, expired or been cleared, until its next set-up.</summary>
    public bool IsSpent => _spent;

    /// <summary>What a crowd bullet takes from its stage's row: read once per row, not at every shot.</summary>
    internal readonly record struct Setup(float MoveSpeed, int IsRotateRender, float RotateSpeed, float Duration)
    {
        public static Setup Read(JsonNode? row) => new(MathHelpers.ReadFloat(row, "moveSpeed"), MathHelpers.ReadInt(row, "isRotateRender"),
            MathHelpers.ReadInt(row, "rotateSpeed"), MathHelpers.ReadHundredths(row, "duration"));
    }

    /// <summary>Sets up a crowd bullet from its stage's row; the damage is the crowd's at this moment.</summary>
    public virtual void Init(PlayerManager manager, JsonNode? config) => Init(manager, Setup.Read(config));

    internal void Init(PlayerManager manager, in Setup setup)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _spent = false;
        _manager = manager;
        moveSpeed = setup.MoveSpeed;
        damage = manager.statsManager.damage;
        isRotateRender = setup.IsRotateRender;
        rotateSpeed = setup.RotateSpeed;
        duration = setup.Duration;
        // where nothing is drawn the model stays switched off: taking the shot from the pool and giving it back
        // then leave its parts alone
        render?.SetActive(!World.SkipsLooks);
        SoundPlayer.PlaySound(soundAttack);
    }

    /// <summary>Sets up a bullet that flies at <paramref name="target"/>; the base kind has nothing to do.</summary>
    public virtual void Init(Node? target, JsonNode? config)
    {
    }

    protected override void Update() => Age(Time.DeltaTime);

    /// <summary>One frame of the spin and the lifetime: all the base update does.</summary>
    protected void Age(float dt)
    {
        // the spin is for the eye only
        if (render is not null && rotateSpeed != 0f && !World.SkipsLooks)
        {
            if (isRotateRender == BulletCondition.ROTATE_RENDER_Y)
            {
                render.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateSpeed * dt * MathUtil.Deg2Rad);
            }
            else if (isRotateRender == BulletCondition.ROTATE_RENDER_X)
            {
                render.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, rotateSpeed * dt * MathUtil.Deg2Rad);
            }
        }
        if (duration > 0f)
        {
            duration -= dt;
            if (duration <= 0f)
            {
                Release();
            }
        }
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        if (_spent)
        {
            return;
        }
        var tag = other.Node.Tag;
        if (tag != ColliderTag.PILLAR && tag != ColliderTag.ENEMY)
        {
            return;
        }
        other.Node.GetComponentInParent<IDamagable>()?.OnDamage(damage);
        Trigger();
    }

    /// <summary>The bullet is spent: back to the pool and off the live list.</summary>
    public virtual void Trigger() => Release();

    /// <summary>Solid contacts mean nothing to a bullet.</summary>
    public virtual void OnCollisionEnter(Node other)
    {
    }

    /// <summary>Marks the bullet spent without touching the pool (the manager clears the pool side).</summary>
    internal void MarkSpent() => _spent = true;

    /// <summary>A bullet taken from the pool again is live.</summary>
    protected void ResetSpent() => _spent = false;

    private void Release()
    {
        if (_spent)
        {
            return;
        }
        _spent = true;
        BulletManager.Instance?.RemoveBullet(this);
        if (World.Pool.IsSpawned(Node))
        {
            World.Pool.Despawn(Node);
        }
    }
}
