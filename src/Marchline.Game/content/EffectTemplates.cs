/*
 * Four builder methods, one per effect path, are handed to the resource library by Register. A
 * builder creates an inactive root, hangs child nodes on it through Emitter, tunes each emitter
 * and returns the root still switched off. The order matters: emitters are set to play on enable,
 * so they are added under an inactive root and fully tuned before anything can start them.
 * Switching the root on then fires each emitter's single burst.
 */
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The effects of the effect catalogue, each a node with one or two particle emitters that burst when the
/// pooled node is switched on: sparks where a bullet hits, a shock burst at the boss's blow, a rising golden
/// swirl when the years change and green motes when the head count changes.
/// </summary>
internal static class EffectTemplates
{
    /// <summary>
    /// Holds the same four constants that Register binds to builders; the two lists are kept in
    /// step by hand, so a new effect needs an entry in both.
    /// </summary>
    public static readonly IReadOnlyList<string> Paths =
    [
        GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE,
        GameConstants.PATH_EFFECT_ENEMY_BOSS_ATTACK,
        GameConstants.PATH_EFFECT_YEAR_UP,
        GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP,
    ];

    public static void Register(ResourceLibrary resources)
    {
        resources.RegisterTemplate(GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, HitByProjectile);
        resources.RegisterTemplate(GameConstants.PATH_EFFECT_ENEMY_BOSS_ATTACK, BossAttack);
        resources.RegisterTemplate(GameConstants.PATH_EFFECT_YEAR_UP, YearUp);
        resources.RegisterTemplate(GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP, PeopleUp);
    }

    /// <summary>
    /// Gives each emitter its own child node, so that a builder can shift one without moving the
    /// root. Zero rate and no looping leave the burst as the source of particles, which is why each
    /// builder sets BurstCount itself.
    /// </summary>
    private static ParticleEmitter Emitter(World world, Node parent, string name)
    {
        var node = world.CreateNode(name, parent);
        var e = node.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = true;
        e.Loop = false;
        e.Rate = 0f;
        return e;
    }

    private static Node HitByProjectile(World world)
    {
        var root = world.CreateNode("HitByProjectile", null, active: false);
        var sparks = Emitter(world, root, "Sparks");
        // The cap sits a little above the burst, 14 against 12, so a whole burst fits; raise both
        // together when adding particles.
        sparks.MaxParticles = 14;
        sparks.BurstCount = 12;
        sparks.Duration = 0.3f;
        sparks.Lifetime = 0.35f;
        sparks.Speed = 3.5f;
        sparks.SpeedVariation = 1.5f;
        sparks.Shape = EmitterShape.Sphere;
        sparks.Gravity = -6f;
        sparks.StartSize = 0.09f;
        sparks.EndSize = 0.02f;
        sparks.StartColor = new Color(1f, 0.9f, 0.5f);
        sparks.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        var flash = Emitter(world, root, "Flash");
        flash.MaxParticles = 1;
        flash.BurstCount = 1;
        flash.Duration = 0.1f;
        flash.Lifetime = 0.12f;
        // With no speed the single flash particle stays where the hit was and only shrinks, from
        // 0.35 to 0.05, while its alpha falls to 0.
        flash.Speed = 0f;
        flash.StartSize = 0.35f;
        flash.EndSize = 0.05f;
        flash.StartColor = new Color(1f, 1f, 0.9f);
        flash.EndColor = new Color(1f, 0.8f, 0.4f, 0f);
        return root;
    }

    private static Node BossAttack(World world)
    {
        var root = world.CreateNode("BossAttack", null, active: false);
        var dust = Emitter(world, root, "Shockwave");
        dust.MaxParticles = 40;
        dust.BurstCount = 36;
        dust.Duration = 0.5f;
        dust.Lifetime = 0.8f;
        dust.Speed = 7f;
        dust.SpeedVariation = 2f;
        dust.Shape = EmitterShape.Cone;
        dust.Spread = 88f;
        dust.Radius = 0.5f;
        dust.StartSize = 0.5f;
        // The dust grows as it fades, 0.5 to 0.9, where the other emitters here shrink; alpha
        // reaching 0 keeps the large end size from popping out of view.
        dust.EndSize = 0.9f;
        dust.StartColor = new Color(0.75f, 0.66f, 0.55f, 0.9f);
        dust.EndColor = new Color(0.6f, 0.55f, 0.5f, 0f);
        var rocks = Emitter(world, root, "Debris");
        rocks.MaxParticles = 16;
        rocks.BurstCount = 14;
        rocks.Duration = 0.3f;
        rocks.Lifetime = 0.9f;
        rocks.Speed = 6f;
        rocks.Shape = EmitterShape.Cone;
        rocks.Spread = 40f;
        rocks.Gravity = -14f;
        rocks.StartSize = 0.22f;
        rocks.EndSize = 0.12f;
        rocks.StartColor = new Color(0.4f, 0.32f, 0.26f);
        rocks.EndColor = new Color(0.3f, 0.25f, 0.2f, 0f);
        return root;
    }

    private static Node YearUp(World world)
    {
        var root = world.CreateNode("YearUp", null, active: false);
        var swirl = Emitter(world, root, "Swirl");
        swirl.Node.LocalPosition = new Vector3(0f, 0.2f, 0f);
        swirl.MaxParticles = 40;
        swirl.BurstCount = 36;
        swirl.Duration = 0.6f;
        swirl.Lifetime = 0.9f;
        swirl.Speed = 2.6f;
        swirl.SpeedVariation = 0.8f;
        swirl.Shape = EmitterShape.Cone;
        swirl.Spread = 12f;
        swirl.Radius = 1.2f;
        // Positive, unlike the negative gravity of the sparks, debris and motes, so the swirl is
        // carried upwards over its lifetime.
        swirl.Gravity = 2.5f;
        swirl.StartSize = 0.18f;
        swirl.EndSize = 0.04f;
        swirl.StartColor = new Color(1f, 0.86f, 0.3f);
        swirl.EndColor = new Color(1f, 0.98f, 0.7f, 0f);
        return root;
    }

    private static Node PeopleUp(World world)
    {
        var root = world.CreateNode("PeopleUp", null, active: false);
        var motes = Emitter(world, root, "Motes");
        motes.Node.LocalPosition = new Vector3(0f, 0.1f, 0f);
        motes.MaxParticles = 30;
        motes.BurstCount = 26;
        motes.Duration = 0.5f;
        motes.Lifetime = 0.8f;
        motes.Speed = 3f;
        motes.SpeedVariation = 1f;
        motes.Shape = EmitterShape.Cone;
        motes.Spread = 30f;
        motes.Radius = 1f;
        motes.Gravity = -1f;
        motes.StartSize = 0.2f;
        motes.EndSize = 0.05f;
        motes.StartColor = new Color(0.4f, 1f, 0.5f);
        motes.EndColor = new Color(0.8f, 1f, 0.8f, 0f);
        return root;
    }
}
