using Marchline.Engine;

namespace Marchline.Harness;

/// <summary>
/// How a player's hand steers: how late it reacts to what it sees, how far off it aims, and how often it
/// misreads which gate of a row is the better one. A seed stands for one player, so the same seed always
/// plays with the same hand, and its moment-to-moment slips come from a stream of its own per level
/// (<see cref="SlipSeed"/>), so a level is played the same way whichever levels were played before it.
/// </summary>
public readonly record struct SteerHand(int Seed, int ReactionFrames, float AimSpread, float MisjudgeChance)
{
    // the seed's own streams, kept apart from the world's so that the game draws what it always drew
    private const int HAND_SALT = 0x51A7E;
    private const int SLIP_SALT = 0x2C0FFE;

    /// <summary>Frames between seeing and moving: a quick player and a slow one (about 0.1 s to 0.3 s).</summary>
    public const int MIN_REACTION_FRAMES = 6;
    public const int MAX_REACTION_FRAMES = 18;

    /// <summary>A hand that sees at once, aims true and never misreads: what the bot did before it had a hand.</summary>
    public static SteerHand Steady => new(0, 0, 0f, 0f);

    /// <summary>The hand of the player the seed stands for.</summary>
    public static SteerHand FromSeed(int seed)
    {
        var rng = new Rng(unchecked(seed * 31 + HAND_SALT));
        int reaction = rng.Range(MIN_REACTION_FRAMES, MAX_REACTION_FRAMES + 1);
        float aim = rng.Range(0.1f, 0.45f);
        float misjudge = rng.Range(0.04f, 0.16f);
        return new SteerHand(seed, reaction, aim, misjudge);
    }

    /// <summary>True for a hand that never slips.</summary>
    public bool IsSteady => ReactionFrames == 0 && AimSpread == 0f && MisjudgeChance == 0f;

    /// <summary>The seed of the stream the hand's slips on <paramref name="level"/> are drawn from.</summary>
    public int SlipSeed(int level) => unchecked(Seed * 131 + level * 7919 + SLIP_SALT);
}
