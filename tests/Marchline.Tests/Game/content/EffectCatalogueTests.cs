using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Content;

/// <summary>The catalogue's effects as the combat code shows them: pooled, placed, and given back after their delay.</summary>
public sealed class EffectCatalogueTests : GameFixture
{
    private const float RELEASE_AFTER = 1f;

    public static TheoryData<int, string, bool, float?> Catalogue() => new()
    {
        // enemy hit, attached to the enemy's centre
        { GameConstants.ID_EFFECT_ENEMY_HIT_BY_PROJECTILE, GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, true, null },
        // boss hit, attached, scaled 4
        { GameConstants.ID_EFFECT_ENEMY_HIT_BY_PROJECTILE, GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, true, 4f },
        // pillar burst, placed at the centre, scaled 3
        { GameConstants.ID_EFFECT_ENEMY_HIT_BY_PROJECTILE, GameConstants.PATH_EFFECT_ENEMY_HIT_BY_PROJECTILE, false, 3f },
        { GameConstants.ID_EFFECT_ENEMY_BOSS_ATTACK, GameConstants.PATH_EFFECT_ENEMY_BOSS_ATTACK, true, null },
        { GameConstants.ID_EFFECT_YEAR_UP, GameConstants.PATH_EFFECT_YEAR_UP, true, null },
        { GameConstants.ID_EFFECT_PLAYER_PEOPLE_UP, GameConstants.PATH_EFFECT_PLAYER_PEOPLE_UP, true, null },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void An_effect_is_shown_at_its_node_and_returned_to_the_pool_after_its_delay(int id, string path, bool attached, float? scale)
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
        if (scale is { } s)
        {
            effect.LocalScale = new Vector3(s);
        }

        Assert.Equal(path, effect.Name);
        Assert.Same(attached ? centre : null, effect.Parent);
        Assert.True(Vector3.Distance(centre.Position, effect.Position) < 1e-4f);
        if (!attached)
        {
            Assert.Equal(Quaternion.Identity, effect.Rotation);
        }
        Assert.Equal(new Vector3(scale ?? 1f), effect.LossyScale);

        Run(RELEASE_AFTER - 0.1f);
        Assert.True(World.Pool.IsSpawned(effect));
        Run(0.15f);
        Assert.False(World.Pool.IsSpawned(effect));
        Assert.False(effect.ActiveInHierarchy);

        // the next hit reuses the returned instance
        Assert.Same(effect, assets.LoadEffect(id, path, centre, RELEASE_AFTER, attached));
    }
}
