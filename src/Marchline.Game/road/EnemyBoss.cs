using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The boss at the end of every few roads. Its health is computed when the crowd reaches the finish point;
/// once the crowd is seated it walks at it and strikes once if it gets there. It pays gold in proportion to
/// the share of its health shot away.
/// </summary>
public sealed class EnemyBoss : EnemyBase
{
    /// <summary>Distance to the crowd at which the boss stops and strikes.</summary>
    public const float ATTACK_RANGE = 2.5f;

    /// <summary>Scale of the hit effect on the boss.</summary>
    public const float HIT_EFFECT_SCALE = 4f;

    internal int _baseHealth;

    public override void Init(PlayerManager player) => base.Init(player);

    public void OnPlayerHitFinishPoint()
    {
    }

    public void InitHp()
    {
    }

    public void OnAttack()
    {
    }

    public void OnAttackEvent()
    {
    }

    public void OnCalculateGoldGameEndEvent(bool isWin)
    {
    }
}
