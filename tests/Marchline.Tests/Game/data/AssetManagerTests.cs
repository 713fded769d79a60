/*
 * Checks how AssetManager turns ids and paths into templates, shown effects and configuration
 * texts. The constructor builds a world over the shipped content, registers a handful of
 * stand-alone templates and collects error lines from the log. The cache tests compare the
 * resource library's LoadCount before and after their calls, while the effect tests step the
 * world's clock and ask its pool whether the node is still out.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

public class AssetManagerTests : ContextTest
{
    private readonly List<string> _errors = [];
    private readonly World _world;
    private readonly AssetManager _assets;

    public AssetManagerTests()
    {
        Log.Sink = (level, line) =>
        {
            if (level == LogLevel.Error)
            {
                _errors.Add(line);
            }
        };
        _world = new World(resources: new ResourceLibrary(ShippedContent.Root));
        // Drone 9 and Effect/None are left out on purpose of this list, because tests below ask
        // for them as missing.
        foreach (var path in new[] { "Player/Player", "Levels/RoadLevel3", "Prefabs/Drone/Model/2", "Prefabs/Gun/1", "Prefabs/Boss/4", "Effect/A", "Effect/B" })
        {
            // The node is named after its path, so a test can tell from a shown node which
            // template made it.
            _world.Resources.RegisterTemplate(path, w => w.CreateNode(path));
        }
        _assets = _world.CreateNode("Managers").AddComponent<AssetManager>();
    }

    public static TheoryData<string, string> CachedKinds => new()
    {
        { "player", "Player/Player" },
        { "road 3", "Levels/RoadLevel3" },
        { "drone 2", "Prefabs/Drone/Model/2" },
        { "gun 1", "Prefabs/Gun/1" },
        { "boss 4", "Prefabs/Boss/4" },
    };

    /// <summary>
    /// Turns a label from the theory data into a fresh loader call. An unknown label throws, since
    /// a null would look like a missing model.
    /// </summary>
    private Template? Request(string what) => what switch
    {
        "player" => _assets.LoadPlayer(),
        "road 3" => _assets.LoadRoad(3),
        "drone 2" => _assets.LoadDrone(2),
        "gun 1" => _assets.LoadGun(1),
        "boss 4" => _assets.LoadEnemy(4),
        "drone 9" => _assets.LoadDrone(9),
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    [Theory]
    [MemberData(nameof(CachedKinds))]
    public void A_model_is_loaded_from_its_path_once_and_then_served_from_the_cache(string what, string path)
    {
        // The count is taken as a difference, so loads made before this point do not matter.
        var before = _world.Resources.LoadCount;

        var first = Request(what);
        var second = Request(what);

        Assert.Equal(path, first!.Path);
        Assert.Same(first, second);
        Assert.Equal(1, _world.Resources.LoadCount - before);
    }

    [Fact]
    public void A_model_that_is_not_there_is_cached_as_missing_and_logged_once()
    {
        var before = _world.Resources.LoadCount;

        Assert.Null(_assets.LoadDrone(9));
        Assert.Null(_assets.LoadDrone(9));

        Assert.Equal(1, _world.Resources.LoadCount - before);
        // Single fails on no line as well as on two, so the second request must be silent.
        Assert.Single(_errors, l => l.Contains("Prefabs/Drone/Model/9", StringComparison.Ordinal));
    }

    [Fact]
    public void An_effect_id_keeps_the_template_first_loaded_for_it()
    {
        var placement = _world.CreateNode("hit point");

        var first = _assets.LoadParticleSystem(0, "Effect/A");
        // Id 0 already belongs to Effect/A, so the path given here has no say, and the node's name
        // proves it.
        var shown = _assets.LoadEffect(0, "Effect/B", placement, 1f, isInParent: true);

        Assert.Equal("Effect/A", first!.Path);
        Assert.Equal("Effect/A", shown!.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_is_shown_at_its_placement_and_goes_back_to_the_pool_after_its_delay(bool isInParent)
    {
        var placement = _world.CreateNode("hit point", new Vector3(1, 2, 30));
        // The turn makes the identity check below meaningful: an effect outside the placement must
        // not take over its rotation.
        placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        var effect = _assets.LoadEffect(GameConstants.ID_EFFECT_YEAR_UP, "Effect/A", placement, 1f, isInParent)!;

        Assert.Equal(isInParent ? placement : null, effect.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 30), effect.Position) < 1e-4f);
        if (!isInParent)
        {
            Assert.Equal(Quaternion.Identity, effect.Rotation);
        }
        // With a delay of 1 second, 0.6 is still inside it and the second step, at 1.2, is past
        // it.
        _world.Step(0.6f);
        Assert.True(_world.Pool.IsSpawned(effect));
        _world.Step(0.6f);
        Assert.False(_world.Pool.IsSpawned(effect));
    }

    [Fact]
    public void An_effect_without_a_template_shows_nothing()
    {
        Assert.Null(_assets.LoadEffect(7, "Effect/None", _world.CreateNode("p"), 1f, isInParent: false));
    }

    [Fact]
    public void A_configuration_text_is_read_whole_and_not_cached()
    {
        var before = _world.Resources.LoadCount;

        var text = _assets.LoadConfig(GameConstants.PATH_CONFIG_AGE, "age_config");
        _assets.LoadConfig(GameConstants.PATH_CONFIG_AGE, "age_config");

        Assert.Equal(ShippedContent.Texts[GameConstants.PATH_CONFIG_AGE], text);
        // Two calls make two loads; a cached text would have made one.
        Assert.Equal(2, _world.Resources.LoadCount - before);
        Assert.Null(_assets.LoadConfig("Config/None/none", "none"));
    }
}
