using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Animation state names of enemies and the boss.</summary>
public static class EnemyAnimationState
{
    public const string MOVE = "move";
    public const string ATTACK = "attack";
    public const string IDLE = "idle";
    public const string DEAD = "dead";
    public const string VICTORY = "victory";
}

/// <summary>Animation-event ids raised by enemy clips.</summary>
public static class EnemyAnimationEventCode
{
    /// <summary>The moment of the boss's blow in its attack clip.</summary>
    public const int ATTACK = 1;
}

/// <summary>Starts an enemy's animation states by name, each only once in a row.</summary>
public sealed class EnemyAnimatorManager : Component
{
    internal Animator? _animator;
    internal AnimationEvent? _animationEvent;
    internal string _currentAnimState = "";

    public void PlayAnim(string newState)
    {
        if (newState == _currentAnimState)
        {
            return;
        }
        _animator?.Play(newState);
        _currentAnimState = newState;
    }

    public AnimationEvent? GetAnimationEvent() => _animationEvent;

    /// <summary>Back to the first state from its start, as a new model stands; the next state asked for plays.</summary>
    public void Rewind()
    {
        _animator?.Rewind();
        _currentAnimState = "";
    }
}
