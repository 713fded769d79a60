using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests;

/// <summary>
/// A game world with the shipped tables, the crowd's and the road's templates, the managers the crowd calls,
/// the crowd built by its factory, the camera rig, and the ends of runs written down.
/// </summary>
public abstract class CrowdFixture : GameFixture
{
    protected CrowdFixture()
    {
        World.Resources.ContentRoot = ShippedContent.Root;
        RoadContent.Register(World.Resources);
        CrowdContent.Register(World.Resources);
        BossContent.Register(World.Resources);
        var managers = World.CreateNode("Managers");
        Config = managers.AddComponent<ConfigManager>();
        managers.AddComponent<AssetManager>();
        Currency = managers.AddComponent<CurrencyUIManager>();
        var sounds = managers.AddComponent<Sounds>();
        sounds.Sfx_Evolution = new AudioClip("Sfx_Evolution");
        sounds.Sfx_Hit_Player = new AudioClip("Sfx_Hit_Player");
        sounds.Sfx_Merge = new AudioClip("Sfx_Merge");
        var levels = World.CreateNode("Level", null, active: false);
        Levels = levels.AddComponent<LevelManager>();
        // no road of its own: the tests place what they need
        Levels.Enabled = false;
        levels.SetActive(true);
        World.Step(FRAME);

        Crowd = CrowdContent.BuildCrowd(World, null);
        Camera = CrowdContent.BuildCamera(World, Crowd);
        Bullets = BulletManager.Instance!;
        GameStateManager.AddOnGameEndEvent(isWin => Ends.Add(isWin), true);
    }

    protected ConfigManager Config { get; }

    protected CurrencyUIManager Currency { get; }

    protected LevelManager Levels { get; }

    protected PlayerManager Crowd { get; }

    protected CameraFollow Camera { get; }

    protected BulletManager Bullets { get; }

    /// <summary>Every end of a run, true for a win.</summary>
    protected List<bool> Ends { get; } = [];

    protected PlayerStatsManager Stats => Crowd.statsManager;

    protected List<PlayerBase> Units => Crowd.GetListPlayer();

    protected Template UnitTemplate => World.Resources.LoadTemplate(GameConstants.PATH_PREFAB_PLAYER)!;

    /// <summary>Replaces some tables after the shipped ones were loaded.</summary>
    protected void Tables(params (string Path, string Text)[] replaced) =>
        Config.SetData(ConfigTables.Load(ShippedContent.With(replaced.Select(r => (r.Path, (string?)r.Text)).ToArray())));

    /// <summary>A set-up with <paramref name="people"/> starting units.</summary>
    protected void SetUp(int people = 1)
    {
        DataGameSave.data.playerStatsBaseSave.currentAmountPeople = people;
        GameStateManager.OnInitGame();
    }

    protected void SetUpAndStart(int people = 1)
    {
        SetUp(people);
        GameStateManager.OnStartGame();
    }

    /// <summary>A bare gate of the given operation, not on any road.</summary>
    protected GateController Gate(GateEffectType effect, GateValueType type)
    {
        var gate = World.CreateNode("Gate").AddComponent<GateController>();
        gate._gateEffectType = effect;
        gate._gateValueType = type;
        return gate;
    }

    protected void PassGate(GateEffectType effect, GateValueType type, float value) => Crowd.OnHitGate(Gate(effect, type), value);

    /// <summary>A node with a trigger volume of the given tag at a world position.</summary>
    protected Node Volume(string tag, Vector3 position, float radius = 0.5f)
    {
        var node = World.CreateNode(tag + "Volume", position);
        node.Tag = tag;
        var v = node.AddComponent<TriggerVolume>();
        v.Shape = TriggerShape.Sphere;
        v.Radius = radius;
        return node;
    }

    protected int ActiveUnits() => Units.Count(u => u.Node.ActiveSelf);
}
