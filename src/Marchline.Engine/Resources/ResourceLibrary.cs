using System.Collections.Concurrent;

namespace Marchline.Engine;

/// <summary>
/// Resources by path, relative to the content root and without extension: texts read from files,
/// templates from registered factories, materials and pictures from registered entries. Loads are not
/// cached here; callers cache what they need. <see cref="LoadCount"/> lets tests see storage reads.
/// </summary>
public sealed class ResourceLibrary
{
    private static readonly string[] TextExtensions = [".json", ".txt"];
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Action> _completions = new();

    public ResourceLibrary(string? contentRoot = null)
    {
        ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>Folder that text resources are read from.</summary>
    public string ContentRoot { get; set; }

    /// <summary>Number of loads that reached storage or a factory.</summary>
    public int LoadCount => _loadCount;

    // files may be read from several threads at once (the launch reads the roads side by side)
    private int _loadCount;

    /// <summary>Paths of every registered template, for content checks.</summary>
    public IEnumerable<string> TemplatePaths => _templates.Keys;

    public IEnumerable<string> MaterialPaths => _materials.Keys;

    public void RegisterTemplate(string path, Func<World, Node> build) => _templates[path] = new Template(path, build);

    public void RegisterMaterial(string path, Material material) => _materials[path] = material;

    public void RegisterPicture(string path, Picture picture) => _pictures[path] = picture;

    /// <summary>The text resource at <paramref name="path"/>, or none when there is no such file.</summary>
    public string? LoadText(string path)
    {
        var file = ResolveTextFile(path);
        Interlocked.Increment(ref _loadCount);
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>The file that holds the text resource at <paramref name="path"/>, or none.</summary>
    public string? ResolveTextFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsSafeRelative(path))
        {
            return null;
        }
        foreach (var ext in TextExtensions)
        {
            var f = Path.Combine(ContentRoot, path + ext);
            if (File.Exists(f))
            {
                return f;
            }
        }
        var plain = Path.Combine(ContentRoot, path);
        return File.Exists(plain) ? plain : null;
    }

    // content paths are ours, but a path must never climb out of the content folder
    private static bool IsSafeRelative(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains("..", StringComparison.Ordinal) && path.IndexOf('\0') < 0;

    public Template? LoadTemplate(string path)
    {
        Interlocked.Increment(ref _loadCount);
        return _templates.GetValueOrDefault(path);
    }

    public Material? LoadMaterial(string path)
    {
        Interlocked.Increment(ref _loadCount);
        return _materials.GetValueOrDefault(path);
    }

    public Picture? LoadPicture(string path)
    {
        Interlocked.Increment(ref _loadCount);
        return _pictures.GetValueOrDefault(path);
    }

    /// <summary>Reads a text resource on a worker thread; the request completes on the main loop.</summary>
    public ResourceRequest<string?> LoadTextAsync(string path)
    {
        var request = new ResourceRequest<string?>();
        var file = ResolveTextFile(path);
        Interlocked.Increment(ref _loadCount);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            string? text = null;
            Exception? error = null;
            try
            {
                text = file is null ? null : File.ReadAllText(file);
            }
            catch (IOException e)
            {
                error = e;
            }
            catch (UnauthorizedAccessException e)
            {
                error = e;
            }
            _completions.Enqueue(() => request.Complete(text, error));
        });
        return request;
    }

    /// <summary>Loads a template in the background: it resolves on the next frame, as an engine's async load would.</summary>
    public ResourceRequest<Template?> LoadTemplateAsync(string path)
    {
        var request = new ResourceRequest<Template?>();
        var t = LoadTemplate(path);
        _completions.Enqueue(() => request.Complete(t, null));
        return request;
    }

    internal void PumpCompletions()
    {
        while (_completions.TryDequeue(out var done))
        {
            done();
        }
    }
}

/// <summary>A background load; <see cref="Completed"/> runs on the main loop.</summary>
public sealed class ResourceRequest<T>
{
    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public T? Result { get; private set; }

    public Exception? Error { get; private set; }

    public event Action<ResourceRequest<T>>? Completed;

    internal void Complete(T? result, Exception? error)
    {
        Result = result;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
