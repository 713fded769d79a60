using System.Globalization;
using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Turns resource paths and ids into loaded resources. Every model kind and every effect is cached by its key
/// on first request, including a key that found nothing, so storage is asked at most once per key and run.
/// </summary>
public sealed class AssetManager : Singleton<AssetManager>
{
    public const string PLAYER_BASE_KEY = "PLAYER";

    private readonly Dictionary<string, Template?> _dicResourcesPlayer = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Template?> _dicResourcesDrone = [];
    private readonly Dictionary<int, Template?> _dicResourcesGun = [];
    private readonly Dictionary<int, Template?> _dicResourcesBoss = [];
    private readonly Dictionary<int, Template?> _dicResourceRoad = [];
    private readonly Dictionary<int, Template?> _dicResrouceEffect = [];
    private readonly Dictionary<string, Picture> _namedPictures = new(StringComparer.Ordinal);

    /// <summary>The whole text of the text resource at <paramref name="path"/>, or none. <paramref name="nameFile"/> is not used.</summary>
    public string? LoadConfig(string path, string nameFile)
    {
        _ = nameFile;
        return World.Resources.LoadText(path);
    }

    public Material? LoadMaterial(string path) => World.Resources.LoadMaterial(path);

    public Template? LoadPrefab(string path) => World.Resources.LoadTemplate(path);

    /// <summary>
    /// The picture at <paramref name="path"/>; one the resources do not hold is a picture by that name alone (the
    /// renderer draws icons by name), made once per path.
    /// </summary>
    public Picture? LoadSprite(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        var picture = World.Resources.LoadPicture(path);
        if (picture is not null)
        {
            return picture;
        }
        if (!_namedPictures.TryGetValue(path, out picture))
        {
            picture = new Picture(path);
            _namedPictures.Add(path, picture);
        }
        return picture;
    }

    public Picture? LoadTexture(string path) => World.Resources.LoadPicture(path);

    /// <summary>The crowd-unit template.</summary>
    public Template? LoadPlayer()
    {
        if (_dicResourcesPlayer.TryGetValue(PLAYER_BASE_KEY, out var cached))
        {
            return cached;
        }
        var template = Load(GameConstants.PATH_PREFAB_PLAYER);
        _dicResourcesPlayer.Add(PLAYER_BASE_KEY, template);
        return template;
    }

    public Template? LoadDrone(int id) => LoadCached(_dicResourcesDrone, id, GameConstants.PATH_PREFAB_DRONE);

    public Template? LoadGun(int id) => LoadCached(_dicResourcesGun, id, GameConstants.PATH_PREFAB_GUN);

    /// <summary>The boss template of that id.</summary>
    public Template? LoadEnemy(int id) => LoadCached(_dicResourcesBoss, id, GameConstants.PATH_BOSS);

    /// <summary>The road of a level, for example "Levels/RoadLevel7" for level 7.</summary>
    public Template? LoadRoad(int level) => LoadCached(_dicResourceRoad, level, GameConstants.PATH_PREFAB_LEVEL);

    /// <summary>The effect template cached under <paramref name="id"/>; once cached, a later path for the same id is not looked at.</summary>
    public Template? LoadParticleSystem(int id, string path)
    {
        if (_dicResrouceEffect.TryGetValue(id, out var cached))
        {
            return cached;
        }
        var template = Load(path);
        _dicResrouceEffect.Add(id, template);
        return template;
    }

    /// <summary>
    /// Shows an effect: a pooled instance under <paramref name="placement"/> (<paramref name="isInParent"/>) or at its
    /// world position with no rotation, given back to the pool after <paramref name="delayDespawn"/> seconds.
    /// None when the effect has no template.
    /// </summary>
    public Node? LoadEffect(int id, string path, Node placement, float delayDespawn, bool isInParent)
    {
        ArgumentNullException.ThrowIfNull(placement);
        var template = LoadParticleSystem(id, path);
        if (template is null)
        {
            return null;
        }
        var pool = World.Pool;
        var instance = isInParent
            ? pool.Spawn(template, placement)
            : pool.Spawn(template, placement.Position, Quaternion.Identity);
        pool.Despawn(instance, delayDespawn);
        return instance;
    }

    // The key is looked up before the path is built, so a cached request allocates nothing.
    private Template? LoadCached(Dictionary<int, Template?> cache, int key, string prefix)
    {
        if (cache.TryGetValue(key, out var cached))
        {
            return cached;
        }
        var template = Load(prefix + key.ToString(CultureInfo.InvariantCulture));
        cache.Add(key, template);
        return template;
    }

    private Template? Load(string path)
    {
        var template = World.Resources.LoadTemplate(path);
        if (template is null)
        {
            // Logged once: the miss is cached with the key.
            Log.Error($"AssetManager: no template at \"{path}\"");
        }
        return template;
    }
}
