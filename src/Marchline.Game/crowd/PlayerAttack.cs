using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A unit's gun: fires one bullet of the crowd's age stage at each attack moment of its firing clips.</summary>
public sealed class PlayerAttack : Component
{
    internal Node _firePos = null!;
    internal PlayerBase _base = null!;
    internal PlayerManager? _manager;

    /// <summary>Authored; not used.</summary>
    internal Node? _target;

    // made with the unit, so that its first spawn in a run makes nothing
    private readonly Action _onAttack;

    // the template of the last shot: the manager keeps what it loaded for good, so it holds while the manager
    // and the stage stay the same
    private BulletManager? _bullets;
    private int _stage;
    private Template? _template;

    public PlayerAttack() => _onAttack = OnAttack;

    public void Init(PlayerManager manager)
    {
        _manager = manager;
        _base.animationManager.GetAnimEvent().AddEvent(PlayerAnimationEventCode.ATTACK, _onAttack);
    }

    public void OnAttack()
    {
        var manager = _manager;
        if (manager is null || manager.IsDoNothing())
        {
            return;
        }
        var bullets = BulletManager.Instance;
        if (bullets is null)
        {
            return;
        }
        int stage = manager.statsManager.level;
        if (!ReferenceEquals(bullets, _bullets) || stage != _stage)
        {
            _template = bullets.LoadBullet(GameConstants.PATH_PREFAB_BULLET, stage);
            _bullets = bullets;
            _stage = stage;
        }
        var template = _template;
        if (template is null)
        {
            return;
        }
        var rows = ConfigManager.Instance?.GetBulletStats();
        var row = rows is not null && stage >= 0 && stage < rows.Count ? rows[stage] : null;
        var node = World.Pool.Spawn(template, _firePos.Position, System.Numerics.Quaternion.Identity);
        var bullet = node.GetComponent<BaseBullet>();
        if (bullet is null)
        {
            World.Pool.Despawn(node);
            return;
        }
        bullet.Init(manager, in bullets.CrowdSetup(row));
        bullets.AddBullet(bullet);
    }
}
