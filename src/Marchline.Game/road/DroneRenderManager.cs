using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Animation state names of drone models.</summary>
public static class DroneAnimationState
{
    public const string ATTACK = "attack";
    public const string IDLE = "idle";
}

/// <summary>Starts the drone model's animation states, each once until its end resets it.</summary>
public sealed class DroneRenderManager : Component
{
    internal Animator? _animator;
    internal AnimationEvent? _animEvent;
    internal string _currentAnimState = "";

    /// <summary>Starts <paramref name="newState"/> unless it is the state last started.</summary>
    public void PlayAnim(string newState)
    {
        if (newState == _currentAnimState)
        {
            return;
        }
        _animator?.Play(newState);
        _currentAnimState = newState;
    }

    /// <summary>Forgets the state last started, so the next <see cref="PlayAnim"/> of it starts it again.</summary>
    public void OnResetAnim() => _currentAnimState = "";

    public AnimationEvent? GetAnimEvent() => _animEvent;
}
