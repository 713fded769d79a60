using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Content;

/// <summary>The catalogue's effects as the combat code shows them: pooled, placed, and given back after their delay.</summary>
public sealed class EffectCatalogueTests : GameFixture
{
    private const float RELEASE_AFTER = 1f;

    // the boss's and the pillar's own calls scale their hit effect: BossTests and PillarTests check those
    public static TheoryData<int, string, bool> Catalogue() => new()
    {
        // enemy or boss hit, attached to the centre
        { GameConstants.ID_EFFECT_ENEMY_HIT_BY_PROJECTILE, GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, true },
        // pillar burst, placed at the centre
        { GameConstants.ID_EFFECT_ENEMY_HIT_BY_PROJECTILE, GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, false },
        { GameConstants.ID_EFFECT_ENEMY_BOSS_ATTACK, GameConstants.PATH_EFFECT_ENEMY_BOSS_ATTACK, true },
        { GameConstants.ID_EFFECT_YEAR_UP, GameConstants.PATH_EFFECT_YEAR_UP, true },
        { GameConstants.ID_EFFECT_PLAYER_PEOPLE_UP, GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP, true },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void An_effect_is_shown_at_its_node_and_returned_to_the_pool_after_its_delay(int id, string path, bool attached)
    {
        foreach (string p in new[]
        {
            GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, GameConstants.PATH_EFFECT_ENEMY_BOSS_ATTACK,
            GameConstants.PATH_EFFECT_YEAR_UP, GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP,
        })
        {
            World.Resources.RegisterTemplate(p, w => w.CreateNode(p, active: false));
        }
        var assets = World.CreateNode("Assets").AddComponent<AssetManager>();
        var centre = World.CreateNode("centre", new Vector3(2f, 1f, 30f));
        centre.EulerAngles = new Vector3(0f, 45f, 0f);

        var effect = assets.LoadEffect(id, path, centre, RELEASE_AFTER, attached)!;

        Assert.Equal(path, effect.Name);
        Assert.Same(attached ? centre : null, effect.Parent);
        Assert.True(Vector3.Distance(centre.Position, effect.Position) < 1e-4f);
        if (!attached)
        {
            Assert.Equal(Quaternion.Identity, effect.Rotation);
        }
        Assert.Equal(Vector3.One, effect.LossyScale);

        Run(RELEASE_AFTER - 0.1f);
        Assert.True(World.Pool.IsSpawned(effect));
        Run(0.15f);
        Assert.False(World.Pool.IsSpawned(effect));
        Assert.False(effect.ActiveInHierarchy);

        // the next hit reuses the returned instance
        Assert.Same(effect, assets.LoadEffect(id, path, centre, RELEASE_AFTER, attached));
    }
}
