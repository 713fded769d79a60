using System.Globalization;
using System.Text.Json.Nodes;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Caches the bullet templates, keeps the bullets in flight and clears them all when a fight ends.</summary>
public sealed class BulletManager : Singleton<BulletManager>
{
    internal readonly List<BaseBullet> _listBullet = [];

    /// <summary>Templates by key (path followed by the id), also the keys that found nothing.</summary>
    internal readonly Dictionary<string, Template?> _dicBullet = new(StringComparer.Ordinal);

    // the same cache by path and id, so that a shot does not build its key text every time
    private readonly Dictionary<string, Dictionary<int, Template?>> _byPath = new(StringComparer.Ordinal);

    // the last stage row a crowd shot was set up from, and what it reads: every unit fires from the same stage,
    // so a change of stage is read once for the crowd, not once for each unit
    private JsonNode? _setupRow;
    private bool _setupRead;
    private BaseBullet.Setup _setup;

    /// <summary>Bullets in flight, in spawn order.</summary>
    public IReadOnlyList<BaseBullet> Bullets => _listBullet;

    /// <summary>The bullet template at <paramref name="path"/> followed by <paramref name="id"/>, loaded once per key.</summary>
    public Template? LoadBullet(string path, int id)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!_byPath.TryGetValue(path, out var byId))
        {
            byId = [];
            _byPath.Add(path, byId);
        }
        if (byId.TryGetValue(id, out var cached))
        {
            return cached;
        }
        string key = path + id.ToString(CultureInfo.InvariantCulture);
        if (!_dicBullet.TryGetValue(key, out var template))
        {
            template = World.Resources.LoadTemplate(key);
            if (template is null)
            {
                Log.Error($"BulletManager: no bullet template at \"{key}\"");
            }
            _dicBullet.Add(key, template);
        }
        byId.Add(id, template);
        return template;
    }

    /// <summary>
    /// For a set-up: the crowd's bullet template of age stage <paramref name="stage"/> looked up (and kept, as a shot
    /// looks it up), and room for <paramref name="inFlight"/> bullets in flight, so that no shot of the run loads or grows anything.
    /// </summary>
    public Template? PrepareCrowdBullet(int stage, int inFlight)
    {
        _listBullet.EnsureCapacity(inFlight);
        return LoadBullet(GameConstants.PATH_PREFAB_BULLET, stage);
    }

    /// <summary>What a crowd shot takes from its stage's <paramref name="row"/>, read once while the row stays the same.</summary>
    internal ref readonly BaseBullet.Setup CrowdSetup(JsonNode? row)
    {
        if (!_setupRead || !ReferenceEquals(row, _setupRow))
        {
            _setup = BaseBullet.Setup.Read(row);
            _setupRow = row;
            _setupRead = true;
        }
        return ref _setup;
    }

    public void AddBullet(BaseBullet bullet)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        _listBullet.Add(bullet);
    }

    public void RemoveBullet(BaseBullet bullet) => _listBullet.RemoveSame(bullet);

    /// <summary>Every bullet in flight goes back to the pool; the list is empty afterwards.</summary>
    public void RemoveAllBullet()
    {
        var pool = World.Pool;
        for (int i = 0; i < _listBullet.Count; i++)
        {
            var bullet = _listBullet[i];
            bullet.MarkSpent();
            if (!bullet.IsDestroyed && pool.IsSpawned(bullet.Node))
            {
                pool.Despawn(bullet.Node);
            }
        }
        _listBullet.Clear();
    }
}
