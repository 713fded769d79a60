using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Starts a unit's animation states by name (once per change) and carries the crowd's fire rate to them.</summary>
public sealed class PlayerAnimationManager : Component
{
    /// <summary>The float parameter that scales the firing clips.</summary>
    public const string ATTACK_SPEED_MULTIPLIER = "AttackSpeedMultiplier";

    internal Animator _animator = null!;
    internal AnimationEvent _animationEvent = null!;
    internal string _currentAnimState = "";

    public void PlayAnim(string newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        if (newState == _currentAnimState)
        {
            return;
        }
        _animator.Play(newState);
        _currentAnimState = newState;
    }

    /// <summary>Forgets the state last started, so that the next <see cref="PlayAnim"/> always starts its state.</summary>
    public void OnResetAnim() => _currentAnimState = "";

    public void ChangeAnimator(AnimatorController? animator)
    {
        if (animator is not null)
        {
            _animator.Controller = animator;
        }
    }

    public void UpdateAnimationSpeed(float multiplier) => _animator.SetFloat(ATTACK_SPEED_MULTIPLIER, multiplier);

    /// <summary>Switches the animation player off (true) or on (false).</summary>
    public void StopAnimation(bool isStop) => _animator.Enabled = !isStop;

    public AnimationEvent GetAnimEvent() => _animationEvent;

    /// <summary>The state last started by <see cref="PlayAnim"/>, or empty.</summary>
    public string CurrentAnimState => _currentAnimState;

    public Animator GetAnimator() => _animator;
}
