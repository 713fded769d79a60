using System.Globalization;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Desktop;

/// <summary>
/// Live roads for a designer ("--watch"): watches the content's Levels folder; a road file that changes on disk is
/// read and checked on the main loop. A broken file leaves the road as it was and its error (file and JSON path)
/// stays in <see cref="Error"/> until a good file replaces it; a good file is the road from the next set-up on, and
/// <see cref="Rebuild"/> (R on the home page) sets the current level up again at once. The roads are served to the
/// game's own builder through templates registered before the first scene opens.
/// </summary>
public sealed class RoadWatch : IDisposable
{
    private readonly World _world;
    private readonly ResourceLibrary _resources;
    private readonly RoadFile?[] _roads = new RoadFile?[RoadContent.LEVEL_COUNT + 1];
    private readonly FileSystemWatcher _watcher;
    private readonly Dictionary<int, string> _errors = [];

    public RoadWatch(World world, string contentDirectory)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        ArgumentNullException.ThrowIfNull(contentDirectory);
        _resources = world.Resources;
        for (int level = 1; level <= RoadContent.LEVEL_COUNT; level++)
        {
            int n = level;
            _resources.RegisterTemplate(RoadContent.RoadPath(n), w => RoadBuilder.Build(w, Road(n), RoadFile.FileOf(n)));
        }
        string folder = Path.Combine(contentDirectory, "Levels");
        _watcher = new FileSystemWatcher(folder, "RoadLevel*.json")
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Changed += OnDisk;
        _watcher.Created += OnDisk;
        _watcher.Renamed += (_, e) => Changed(e.Name);
        _watcher.EnableRaisingEvents = true;
        Log.Debug($"road watch: watching {folder}");
    }

    /// <summary>The error of a broken road file on disk (the first, by level), or null when every changed file was good.</summary>
    public string? Error => _errors.Count == 0 ? null : _errors[_errors.Keys.Min()];

    /// <summary>Road files taken since the watch began.</summary>
    public int Taken { get; private set; }

    /// <summary>Called with the error text (or null once it is fixed) whenever it changes.</summary>
    public event Action<string?>? ErrorChanged;

    private void OnDisk(object sender, FileSystemEventArgs e) => Changed(e.Name);

    // a watcher thread: the work goes to the main loop, which owns the game
    private void Changed(string? name)
    {
        if (name is null || !name.StartsWith("RoadLevel", StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan(9, name.Length - 9 - 5), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || level is < 1 or > RoadContent.LEVEL_COUNT)
        {
            return;
        }
        _world.MainLoop.Post(() => Reload(level));
    }

    /// <summary>Reads and checks a level's road file now (the watcher calls this on the main loop).</summary>
    public void Reload(int level)
    {
        string? before = Error;
        try
        {
            var road = RoadContent.ReadRoad(_resources, level);
            _roads[level] = road;
            _errors.Remove(level);
            Taken++;
            Log.Debug($"road watch: {RoadFile.FileOf(level)} taken; it is played from the next set-up");
        }
        catch (ConfigException e)
        {
            _errors[level] = e.Message;
            Log.Error($"road watch: {e.Message}; the road stays as it was");
        }
        catch (IOException e)
        {
            // an editor still writing the file: the next change event reads it again
            Log.Debug($"road watch: {RoadFile.FileOf(level)} not readable yet ({e.Message})");
        }
        if (!string.Equals(before, Error, StringComparison.Ordinal))
        {
            ErrorChanged?.Invoke(Error);
        }
    }

    /// <summary>R on the home page: the current level set up again at once, with the roads as taken.</summary>
    public bool Rebuild()
    {
        if (UIManager.Instance is not { IsHomeShown: true } || GameStateManager.IS_GAME_START || Popups.DescribeStack().Length > 0)
        {
            return false;
        }
        GameStateManager.OnInitGame();
        return true;
    }

    // the road last taken, or the file as the launch checked it
    private RoadFile Road(int level) => _roads[level] ??= RoadContent.ReadRoad(_resources, level);

    public void Dispose() => _watcher.Dispose();
}
