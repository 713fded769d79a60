using System.Text.Json.Nodes;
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

    // the last stage row a shot was set up from, and what it reads
    private JsonNode? _row;
    private bool _rowRead;
    private BaseBullet.Setup _setup;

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
        var stats = manager.statsManager;
        var template = bullets.LoadBullet(GameConstants.PATH_PREFAB_BULLET, stats.level);
        if (template is null)
        {
            return;
        }
        var rows = ConfigManager.Instance?.GetBulletStats();
        var row = rows is not null && stats.level >= 0 && stats.level < rows.Count ? rows[stats.level] : null;
        var node = World.Pool.Spawn(template, _firePos.Position, System.Numerics.Quaternion.Identity);
        var bullet = node.GetComponent<BaseBullet>();
        if (bullet is null)
        {
            World.Pool.Despawn(node);
            return;
        }
        if (!_rowRead || !ReferenceEquals(row, _row))
        {
            _setup = BaseBullet.Setup.Read(row);
            _row = row;
            _rowRead = true;
        }
        bullet.Init(manager, in _setup);
        bullets.AddBullet(bullet);
    }
}
