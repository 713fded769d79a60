namespace Marchline.Game;

/// <summary>Names of a unit's animation states.</summary>
public static class PlayerAnimationState
{
    public const string WALK = "walk";
    public const string IDLE = "idle";
    public const string VICTORY = "victory";
    public const string SIT = "sit";
    public const string DEAD = "dead";

    /// <summary>The firing clip the walk and the sit fire from (its key frames raise the shot).</summary>
    public const string ATTACK = "attack";
}

/// <summary>Ids of a unit's animation events.</summary>
public static class PlayerAnimationEventCode
{
    /// <summary>The attack moment of a firing clip.</summary>
    public const int ATTACK = 1;

    /// <summary>The end of the death clip.</summary>
    public const int DEAD = 2;

    public const int PLAY_SOUND_ATTACK = 3;
}
