/*
 * Exercises bullets from firing to their return to the pool: set-up from a table row, flight,
 * lifetime, damage and aim. A test that fires first calls SetUp or SetUpAndStart, then gets a
 * bullet through Fire, a unit's attack or a hand-built drone shot, and advances time with Run or
 * World.Step. The outcome is read from the pool, from the live list Bullets.Bullets, and from
 * targets that record each hit they take.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Road;

public sealed class BulletTests : CrowdFixture
{
    /// <summary>
    /// Init follows the spawn because a bullet from the pool may have flown before, and AddBullet
    /// puts it on the list the tests count. With the default speed of 0 it stays where it was
    /// placed.
    /// </summary>
    private SingleBullet Fire(string duration, Vector3 at, float speed = 0f)
    {
        var template = Bullets.LoadBullet(GameConstants.PATH_PREFAB_BULLET, 0)!;
        var bullet = World.Pool.Spawn(template, at, Quaternion.Identity).GetComponent<SingleBullet>()!;
        // The duration is pasted in as it stands, so 150 becomes a JSON number and a quoted "150"
        // a JSON string. Doubled braces interpolate; single ones are plain JSON.
        var row = JsonNode.Parse($$"""{"moveSpeed": {{speed}}, "isRotateRender": 2, "rotateSpeed": 90, "duration": {{duration}}}""");
        bullet.Init(Crowd, row);
        Bullets.AddBullet(bullet);
        return bullet;
    }

    private Damagable Target(string tag, Vector3 at)
    {
        var node = Volume(tag, at);
        return node.AddComponent<Damagable>();
    }

    [Theory]
    [InlineData("150", 1.5f)]
    [InlineData("\"150\"", 1.5f)]
    [InlineData("0", 0f)]
    [InlineData("\"soon\"", 0f)]
    public void A_crowd_bullet_lives_its_duration_in_hundredths_or_without_limit(string duration, float seconds)
    {
        SetUp();
        var bullet = Fire(duration, new Vector3(50f, 0f, 0f));
        Assert.Equal(seconds, bullet.duration, 4);
        // 150 hundredths are 1.5 seconds, so that bullet is still there at 1.45 and gone at 1.55.
        // A duration of 0, which the unreadable "soon" also becomes, sets no limit, and that
        // bullet outlives both checks.
        Run(1.45f);
        Assert.True(World.Pool.IsSpawned(bullet.Node));
        Run(0.1f);
        Assert.Equal(seconds == 0f, World.Pool.IsSpawned(bullet.Node));
        Assert.Equal(seconds == 0f ? 1 : 0, Bullets.Bullets.Count);
    }

    /// <summary>
    /// Stats.level picks the table row by index, and the values are read off the last bullet on the
    /// list, the one just fired. Two units fire stages 0 and 2 in turn, so a row or model left over
    /// from the other unit or from an earlier stage would show as a wrong speed or name.
    /// </summary>
    [Fact]
    public void A_units_shot_is_set_up_from_the_row_of_the_crowds_stage_when_it_is_fired()
    {
        SetUpAndStart(people: 2);
        (float, int, float, float) Shot(int stage, int unit = 0)
        {
            Stats.level = stage;
            Units[unit].attackManager.OnAttack();
            var b = Bullets.Bullets[^1];
            return (b.moveSpeed, b.isRotateRender, b.rotateSpeed, b.duration);
        }
        string Look() => Bullets.Bullets[^1].Node.Name;

        Assert.Equal((22f, 1, 720f, 1.2f), Shot(0));
        Assert.Equal("BulletPellet", Look());
        Assert.Equal((28f, 2, 540f, 1.3f), Shot(2));
        Assert.Equal("BulletShell", Look());
        // each unit fires the stage of its own shot, whatever the other fired last
        Assert.Equal((22f, 1, 720f, 1.2f), Shot(0, unit: 1));
        Assert.Equal("BulletPellet", Look());
        Assert.Equal((28f, 2, 540f, 1.3f), Shot(2, unit: 1));
        Assert.Equal((28f, 2, 540f, 1.3f), Shot(2));
        Assert.Equal("BulletShell", Look());
        Assert.Equal((22f, 1, 720f, 1.2f), Shot(0));
        Assert.Equal("BulletPellet", Look());
        // tables loaded again (a remote configuration) bring new rows
        Tables((GameConstants.PATH_CONFIG_BULLET_STATS, """
            [
              { "moveSpeed": 12.0, "isRotateRender": 2, "rotateSpeed": 90, "duration": 50 },
              { "moveSpeed": 26.0, "isRotateRender": 0, "rotateSpeed": 0, "duration": 130 },
              { "moveSpeed": 28.0, "isRotateRender": 2, "rotateSpeed": 540, "duration": 130 },
              { "moveSpeed": 32.0, "isRotateRender": 0, "rotateSpeed": 0, "duration": 140 },
              { "moveSpeed": 36.0, "isRotateRender": 0, "rotateSpeed": 0, "duration": 140 },
              { "moveSpeed": 40.0, "isRotateRender": 2, "rotateSpeed": 900, "duration": 150 },
              { "moveSpeed": 45.0, "isRotateRender": 1, "rotateSpeed": 1080, "duration": 150 }
            ]
            """));
        // Unit 0 last fired stage 0 under the old table, so a row kept from then would give a
        // speed of 22 here, not 12.
        Assert.Equal((12f, 2, 90f, 0.5f), Shot(0));
    }

    /// <summary>
    /// Damage is fixed at firing, so raising it from 7 to 50 in mid-flight changes nothing. Half a
    /// second at speed 20 covers 10 units, more than the 3 between bullet and enemy.
    /// </summary>
    [Fact]
    public void A_bullet_keeps_the_damage_it_was_fired_with()
    {
        SetUp();
        Stats.damage = 7;
        var bullet = Fire("0", new Vector3(0f, 1f, -3f), speed: 20f);
        Stats.damage = 50;
        var enemy = Target(ColliderTag.ENEMY, new Vector3(0f, 1f, 0f));
        Run(0.5f);
        Assert.Equal([7], enemy.Hits);
        Assert.False(World.Pool.IsSpawned(bullet.Node));
        Assert.Empty(Bullets.Bullets);
    }

    /// <summary>
    /// The bullet stands still midway between volumes 0.2 apart and so meets both in one step.
    /// Which of them is hit is left open; the sum of 1 shows that the first hit uses the bullet up.
    /// </summary>
    [Fact]
    public void A_bullet_that_reaches_two_enemies_at_once_hits_only_one()
    {
        SetUp();
        var a = Target(ColliderTag.ENEMY, new Vector3(0f, 0f, 0f));
        var b = Target(ColliderTag.PILLAR, new Vector3(0.2f, 0f, 0f));
        Fire("0", new Vector3(0.1f, 0f, 0f));
        World.Step(FRAME);
        Assert.Equal(1, a.Hits.Count + b.Hits.Count);
        Assert.Empty(Bullets.Bullets);
    }

    [Theory]
    [InlineData(ColliderTag.SAW)]
    [InlineData(ColliderTag.GATE)]
    [InlineData("Untagged")]
    public void A_bullet_passes_through_what_is_neither_enemy_nor_pillar(string tag)
    {
        SetUp();
        var other = Target(tag, new Vector3(0f, 0f, 1f));
        var bullet = Fire("0", Vector3.Zero, speed: 10f);
        // At speed 10 this brings the bullet to about 3, so a Z above 2 shows that the volume at 1
        // did not stop it.
        Run(0.3f);
        Assert.Empty(other.Hits);
        Assert.True(World.Pool.IsSpawned(bullet.Node));
        Assert.True(bullet.Node.Position.Z > 2f);
    }

    [Theory]
    [InlineData(false)]
    // where nothing is drawn the model stays as it is, switched off, and the flight is the same
    [InlineData(true)]
    public void A_crowd_bullet_homes_on_the_crowd_s_target_and_spins_its_model(bool skipLooks)
    {
        SetUp();
        World.SkipsLooks = skipLooks;
        var target = World.CreateNode("Boss", new Vector3(6f, 0f, 8f));
        Crowd.SetTargetAttackForPlayer(target);
        var bullet = Fire("0", Vector3.Zero, speed: 10f);
        var turn = bullet.render!.LocalRotation;
        // The target lies 10 units away, so the direction is (0.6, 0, 0.8), and a tenth of a
        // second at speed 10 moves the bullet by just that much.
        World.Step(0.1f);
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f).X, bullet.Node.Position.X, 3);
        Assert.Equal(0.8f, bullet.Node.Position.Z, 3);
        Assert.Equal(skipLooks, turn == bullet.render.LocalRotation);
        Assert.Equal(!skipLooks, bullet.render.ActiveInHierarchy);

        // the same shot taken again from the pool where its looks are drawn shows its model
        World.Pool.Despawn(bullet.Node);
        // The model was switched off for the undrawn flight, so reusing the same pooled bullet has
        // to switch it on again.
        World.SkipsLooks = false;
        var again = Fire("0", Vector3.Zero, speed: 10f);
        Assert.Same(bullet, again);
        Assert.True(again.render!.ActiveInHierarchy);
    }

    [Fact]
    public void Clearing_the_bullets_returns_every_live_one_to_the_pool()
    {
        SetUp();
        Bullets.RemoveAllBullet();
        Assert.Empty(Bullets.Bullets);
        var fired = new List<SingleBullet>();
        for (int i = 0; i < 5; i++)
        {
            fired.Add(Fire("0", new Vector3(i * 3f, 50f, 0f)));
        }
        Bullets.RemoveAllBullet();
        Assert.Empty(Bullets.Bullets);
        Assert.All(fired, b => Assert.False(World.Pool.IsSpawned(b.Node)));
        // Nothing is asserted after this run; it fails only if a step throws once the bullets are
        // cleared.
        Run(0.1f);
    }

    [Fact]
    public void A_bullet_template_is_loaded_once_per_key_also_when_missing()
    {
        var first = Bullets.LoadBullet(GameConstants.PATH_PREFAB_BULLET, 3);
        Assert.NotNull(first);
        Assert.Same(first, Bullets.LoadBullet(GameConstants.PATH_PREFAB_BULLET, 3));
        // The key is the prefix path, a slash and the id. A missing template is remembered too:
        // two requests for 99 give null twice but log one line.
        Assert.True(Bullets._dicBullet.ContainsKey("Prefabs/Bullet/3"));
        Assert.Null(Bullets.LoadBullet(GameConstants.PATH_PREFAB_BULLET, 99));
        Assert.Null(Bullets.LoadBullet(GameConstants.PATH_PREFAB_BULLET, 99));
        Assert.Single(LogLines, l => l.Line.Contains("Prefabs/Bullet/99", StringComparison.Ordinal));
    }

    /// <summary>
    /// Text counts hundredths, so 12.5 gives 0.125 and a sign is kept. Null, empty and unreadable
    /// text give 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("150", 1.5f)]
    [InlineData("12.5", 0.125f)]
    [InlineData("-30", -0.3f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    public void Hundredths_parse_to_units_or_to_zero(string? text, float value) => Assert.Equal(value, MathHelpers.ParseFloatNumber(text), 5);

    // a fire-rate sum read without making its text gives exactly what its text gives (115 hundredths: 1.15)
    [Theory]
    [InlineData(115f)]
    [InlineData(114.99999f)]
    [InlineData(0.3f + 0.6f)]
    [InlineData(-42.5f)]
    [InlineData(1e20f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_sum_reads_as_its_shortest_text_reads(float sum) =>
        Assert.Equal(MathHelpers.ParseFloatNumber(sum.ToString("G7", System.Globalization.CultureInfo.InvariantCulture)), MathHelpers.ParseFloatNumber(sum));

    [Theory]
    // a road enemy's origin is at its feet: the shot aims at its body
    [InlineData(false, 0f, 1.3f)]
    // the boss's target is its centre already: the shot aims at it as it is
    [InlineData(true, 0.5f, 0.5f)]
    public void A_drone_bullet_aims_above_a_road_enemy_but_straight_at_the_boss_and_hits_once_level_with_it(bool bossFight, float targetY, float aimY)
    {
        SetUp();
        // The phase decides the aim: 1.3 above the target's origin on the road, the origin itself
        // in the boss fight.
        GameStateManager.OnInFinishPhaseBoss(bossFight);
        var enemy = Target(ColliderTag.ENEMY, new Vector3(3f, targetY, 10f));
        var template = Bullets.LoadBullet(GameConstants.PATH_PREFAB_DRONE_BULLET, 0);
        var node = template is null
            ? World.CreateNode("DroneBullet").AddComponentChain<SingleDroneBullet>()
            : World.Pool.Spawn(template, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        node.Position = new Vector3(0f, 2f, 0f);
        var bullet = node.GetComponent<SingleDroneBullet>()!;
        bullet.Init(enemy.Node, JsonNode.Parse("""{"moveSpeed": 12, "damage": 3, "isRotateRender": 0, "rotateSpeed": 0}"""));
        Bullets.AddBullet(bullet);
        // Stopping at the first hit, or after 120 frames, leaves the node where it struck. It
        // began at height 2, so it must have come down to within 0.2 of the aim.
        for (int i = 0; i < 120 && enemy.Hits.Count == 0; i++)
        {
            World.Step(FRAME);
        }
        Assert.Equal([3], enemy.Hits);
        Assert.Empty(Bullets.Bullets);
        Assert.Equal(aimY, node.Position.Y, 0.2f);
    }

    private sealed class Damagable : Component, IDamagable
    {
        public List<int> Hits { get; } = [];

        public void OnDamage(int value) => Hits.Add(value);
    }
}

internal static class NodeExtensions
{
    /// <summary>
    /// Returns the node, not the new component, so that a node can be created and equipped inside
    /// one branch of a conditional.
    /// </summary>
    public static Node AddComponentChain<T>(this Node node) where T : Component, new()
    {
        node.AddComponent<T>();
        return node;
    }
}
