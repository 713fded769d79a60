using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// One soldier of the crowd, a pooled object: wears the outfit of the crowd's age stage, fires on its attack
/// clips, and dies when an enemy or a saw touches it.
/// </summary>
public sealed class PlayerBase : Component
{
    public PlayerRenderManager renderManager = null!;
    public PlayerOutfitManager outfitManager = null!;
    public PlayerAnimationManager animationManager = null!;
    public PlayerAttack attackManager = null!;
    internal PlayerManager _manager = null!;

    /// <summary>The body.</summary>
    public TriggerVolume capsuleCollider = null!;

    /// <summary>The volume through which enemies, saws and pillars are met.</summary>
    public TriggerVolume capsuleColliderTrigger = null!;

    // made with the unit, so that its first spawn in a run makes nothing
    private readonly Action _onDeadAnimationEvent;

    public PlayerBase() => _onDeadAnimationEvent = OnDeadAnimationEvent;

    /// <summary>Prepares a unit taken from the pool.</summary>
    public void Init(PlayerManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
        animationManager.OnResetAnim();
        animationManager.StopAnimation(false);
        animationManager.PlayAnim(manager.stateManager.IsReady ? PlayerAnimationState.IDLE : PlayerAnimationState.WALK);
        animationManager.GetAnimEvent().AddEvent(PlayerAnimationEventCode.DEAD, _onDeadAnimationEvent);
        animationManager.UpdateAnimationSpeed(manager.statsManager.fireRate);
        attackManager.Init(manager);
        renderManager.UpdateOutfit(manager.statsManager.level);
        capsuleCollider.IsOn = true;
        capsuleColliderTrigger.IsOn = true;
    }

    /// <summary>An enemy or a saw touched the unit.</summary>
    public void OnHitEnemy()
    {
        SoundPlayer.PlaySound(Sounds.Instance?.Sfx_Hit_Player);
        OnDead();
        Node.SetParent(null, worldPositionStays: true);
        _manager.OnRemovePlayerEntityHitEnemy(this);
        _manager.UpdateAmountPlayerInFormation(GateValueType.Subtraction, 1f);
        capsuleColliderTrigger.IsOn = false;
    }

    /// <summary>A standing finish pillar touched the unit: the run is won.</summary>
    public void OnHitPiller()
    {
        SoundPlayer.PlaySound(Sounds.Instance?.Sfx_Hit_Player);
        OnDead();
        GameStateManager.OnGameEnd(true);
    }

    /// <summary>Plays the death at normal speed.</summary>
    public void OnDead()
    {
        animationManager.PlayAnim(PlayerAnimationState.DEAD);
        animationManager.UpdateAnimationSpeed(1f);
    }

    /// <summary>The death clip has ended: the body disappears.</summary>
    public void OnDeadAnimationEvent()
    {
        animationManager.OnResetAnim();
        Node.SetActive(false);
    }

    public void OnMerge() => capsuleCollider.IsOn = false;

    public void OnMergeComplete() => capsuleCollider.IsOn = true;

    public void OnRemoved() => animationManager.OnResetAnim();

    public PlayerManager GetPlayerManager() => _manager;
}
