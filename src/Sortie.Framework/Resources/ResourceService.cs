namespace Sortie.Framework;

/// <summary>
/// The run's resources by path: a resource path is a file's path under the resource root without its
/// extension ("UI/LoginPanel" for "UI/LoginPanel.template.json"). Loaded assets are cached by path
/// and type until <see cref="UnloadUnusedAssets"/>. A missing resource gives null; a resource that
/// exists but cannot be read gives null and an error line naming the file and the place.
/// </summary>
public sealed class ResourceService : IDisposable
{
    private readonly Run _run;
    private readonly List<IResourceSource> _sources = new();
    private readonly List<IAssetLoader> _loaders = new();
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly List<ResourceRequest> _pending = new();
    private readonly List<ResourceFile> _found = new();
    private readonly HashSet<(string, Type)> _loading = new();

    internal ResourceService(Run run, string? root)
    {
        _run = run;
        this.root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        _sources.Add(new FolderResourceSource(this.root));
        _loaders.Add(new TextAssetLoader());
        _loaders.Add(new TemplateLoader());
        _loaders.Add(new PngTextureLoader());
        Animation.AnimationLoaders.Register(this);
        _loaders.Add(new UI.SpriteAtlasLoader());
        // Every run reads the same content, headless or on the desktop.
        _loaders.Add(new FontLoader());
        _loaders.Add(new MaterialLoader());
        _loaders.Add(new AudioClipLoader());
    }

    /// <summary>The built resource folder.</summary>
    public string root { get; }

    internal Run Run => _run;

    /// <summary>Adds a source searched before the ones already there.</summary>
    public void AddSource(IResourceSource source) => _sources.Insert(0, source);

    /// <summary>Adds a loader; a later loader for the same type and extension takes precedence.</summary>
    public void AddLoader(IAssetLoader loader) => _loaders.Insert(0, loader);

    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    public object? Load(string path, Type type)
    {
        path = Normalize(path);
        if (_cache.TryGetValue((path, type), out var cached)) return cached;
        // A template may name other templates; one that (through others) names itself is an error.
        if (!_loading.Add((path, type)))
        {
            _run.log.Error($"resource '{path}' refers to itself (through the templates it names)");
            return null;
        }
        try
        {
            var loaded = LoadUncached(path, type);
            if (loaded is not null) _cache[(path, type)] = loaded;
            return loaded;
        }
        finally
        {
            _loading.Remove((path, type));
        }
    }

    /// <summary>Whether any file has this resource path.</summary>
    public bool Exists(string path)
    {
        _found.Clear();
        Find(Normalize(path), _found);
        return _found.Count > 0;
    }

    /// <summary>The file of this resource path with this kind extension, or null.</summary>
    public ResourceFile? FindFile(string path, string extension)
    {
        var found = new List<ResourceFile>(2);
        foreach (var source in _sources)
        {
            found.Clear();
            source.FindFiles(Normalize(path), found);
            foreach (var f in found)
                if (f.extension == extension) return f;
        }
        return null;
    }

    /// <summary>Starts a load that completes on the next frame.</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(Normalize(path), type);
        _pending.Add(request);
        return request;
    }

    /// <summary>Every asset of type T directly or deeper under the folder.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var results = new List<T>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in _sources)
            foreach (var file in source.ListFolder(Normalize(folder)))
                if (seen.Add(file.resourcePath) && Load(file.resourcePath, typeof(T)) is T t) results.Add(t);
        return results;
    }

    /// <summary>Forgets every cached asset; assets still referenced elsewhere stay alive there.</summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        _cache.Clear();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var request in batch) request.Finish(Load(request.path, request.type));
    }

    private object? LoadUncached(string path, Type type)
    {
        // Loaders may load other resources (templates naming templates), so the list is this call's own.
        var found = new List<ResourceFile>(2);
        Find(path, found);
        if (found.Count == 0) return null;
        foreach (var loader in _loaders)
        {
            if (!type.IsAssignableFrom(loader.AssetType)) continue;
            foreach (var file in found)
            {
                if (!loader.Accepts(file.extension)) continue;
                try
                {
                    var asset = loader.Load(file, this);
                    if (asset is Asset a)
                    {
                        if (a.name.Length == 0) a.name = Path.GetFileName(path);
                        a.resourcePath = path;
                    }
                    return asset;
                }
                catch (ResourceException e)
                {
                    _run.log.Error(e.Message);
                    return null;
                }
                catch (Exception e)
                {
                    // A loader's failure on a bad file is that file's fault: the caller gets null, not a crash.
                    _run.log.Error($"{file.location}: cannot be read as {type.Name}: {e.GetType().Name}: {e.Message}");
                    return null;
                }
            }
        }
        return null;
    }

    private void Find(string path, List<ResourceFile> results)
    {
        foreach (var source in _sources)
        {
            source.FindFiles(path, results);
            if (results.Count > 0) return;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim().Trim('/');

    public void Dispose()
    {
        _cache.Clear();
        _pending.Clear();
    }

    private sealed class TextAssetLoader : IAssetLoader
    {
        public Type AssetType => typeof(TextAsset);

        public bool Accepts(string extension) => extension is ".bytes" or ".txt" or ".xml" or ".json" or ".csv" or "";

        public object Load(ResourceFile file, ResourceService resources) => new TextAsset(file.ReadAllBytes());
    }
}
