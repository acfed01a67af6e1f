namespace CardSight.Engine;

/// <summary>
/// Loads resources by path without extension from one folder (assets/Resources). Each asset type
/// has importers by file extension; loaded assets are cached per path and type. Importers must be
/// thread-safe: asynchronous loads run them on a worker thread.
/// </summary>
public sealed class ResourceLoader
{
    private readonly object gate = new();
    private readonly Dictionary<Type, List<(string Extension, Func<string, string, object?> Import)>> importers = [];
    private readonly Dictionary<(string, Type), object?> cache = [];
    private readonly HashSet<string> templatesInProgress = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> pending = [];
    private readonly Dictionary<Type, Func<System.Text.Json.Nodes.JsonNode, string, object>> inlineReaders = [];

    public ResourceLoader(string root)
    {
        Root = root;
        Register<TextAsset>([".txt", ".json", ".xml", ".bytes", ".csv"], (file, path) => new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
        Register<Template>([".json"], (file, path) => TemplateParser.Parse(path, Relative(file), File.ReadAllText(file), this));
        Register<AudioClip>([".wav", ".ogg"], (file, path) => AudioClip.Load(file));
        Register<Texture2D>([".png", ".jpg", ".jpeg"], (file, path) => Texture2D.LoadPng(file));
        Register<Sprite>([".png"], (file, path) => Sprite.FromTexture(LoadAsset<Texture2D>(path)!, Path.GetFileNameWithoutExtension(file)));
        Register<Sprite>([".png"], (file, path) => SpriteImporter.Import(this, file, path));
        RenderingImporters.Register(this);
        MotionImporters.Register(this);
    }

    public string Root { get; }

    /// <summary>assets/Resources found upwards from the program's folder, then from the working folder.</summary>
    public static string FindDefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("CARDSIGHT_ASSETS");
        if (!string.IsNullOrEmpty(env)) return Path.Combine(env, "Resources");
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "Resources");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "assets", "Resources");
    }

    public void Register<T>(string[] extensions, Func<string, string, T?> import) where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        lock (gate)
        {
            if (!importers.TryGetValue(typeof(T), out var list)) importers[typeof(T)] = list = [];
            // A later registration takes precedence, so a backend can replace a built-in importer.
            foreach (var e in extensions) list.Insert(0, (e, (f, p) => import(f, p)));
        }
    }

    /// <summary>
    /// Lets a template give an asset of this type inline, as a JSON object in place of a
    /// "@resource" path; the reader gets the object and a description of where it stands, and
    /// throws <see cref="FormatException"/> naming what is wrong.
    /// </summary>
    public void RegisterInline<T>(Func<System.Text.Json.Nodes.JsonNode, string, T> read) where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        lock (gate) inlineReaders[typeof(T)] = (n, w) => read(n, w);
    }

    internal Func<System.Text.Json.Nodes.JsonNode, string, object>? InlineReaderFor(Type type)
    {
        lock (gate) return inlineReaders.GetValueOrDefault(type);
    }

    private string Relative(string file) => Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, file).Replace('\\', '/');

    /// <summary>The file that serves a path for a type, or null.</summary>
    public string? FileFor(string path, Type type)
    {
        if (!IsSafe(path)) return null;
        List<(string Extension, Func<string, string, object?> Import)>? list;
        lock (gate) list = importers.GetValueOrDefault(type)?.ToList();
        if (list == null) return null;
        foreach (var (ext, _) in list)
        {
            var f = Path.Combine(Root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Resource paths are relative and stay inside the root; anything else loads nothing.</summary>
    private static bool IsSafe(string path) =>
        !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>Loads and caches; a file that fails to import logs an error and loads nothing.</summary>
    public object? LoadAsset(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return LoadOrThrow(path, type);
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            Log.Error($"Resource {path} ({type.Name}) could not be read: {e.Message}");
        }
        lock (gate) cache[(path, type)] = null;
        return null;
    }

    /// <summary>How deep templates may include one another; far beyond any screen, well short of the stack.</summary>
    public const int MaxTemplateNesting = 64;

    [ThreadStatic]
    private static int templateNesting;

    internal Template? LoadTemplateOrThrow(string path)
    {
        if (templateNesting >= MaxTemplateNesting)
            throw new TemplateException($"template {path}: templates are included {MaxTemplateNesting} deep at this point; nesting ends there") { NestedTooDeep = true };
        lock (gate)
        {
            if (!templatesInProgress.Add(path))
                throw new TemplateException($"template {path} includes itself: {string.Join(" -> ", templatesInProgress)} -> {path}");
        }
        templateNesting++;
        try
        {
            var template = LoadOrThrow(path, typeof(Template)) as Template ?? throw new TemplateException($"no template at \"{path}\"");
            // A template loaded earlier comes from the cache with its own includes already counted.
            if (templateNesting + template.Nesting > MaxTemplateNesting)
                throw new TemplateException($"template {path}: templates are included {MaxTemplateNesting} deep at this point; nesting ends there") { NestedTooDeep = true };
            return template;
        }
        finally
        {
            templateNesting--;
            lock (gate) templatesInProgress.Remove(path);
        }
    }

    private object? LoadOrThrow(string path, Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue((path, type), out var cached)) return cached;
        }
        if (!IsSafe(path)) return null;
        List<(string Extension, Func<string, string, object?> Import)>? list;
        lock (gate) list = importers.GetValueOrDefault(type)?.ToList();
        if (list == null)
        {
            // A base type (object, or an asset base) takes the first importer whose file exists.
            foreach (var (t, _) in SnapshotImporters())
                if (type.IsAssignableFrom(t) && t != type && FileFor(path, t) != null) return LoadOrThrow(path, t);
            return null;
        }
        object? asset = null;
        foreach (var (ext, import) in list)
        {
            var file = Path.Combine(Root, path + ext);
            if (!File.Exists(file)) continue;
            asset = import(file, path);
            break;
        }
        lock (gate) cache[(path, type)] = asset;
        return asset;
    }

    private List<(Type, int)> SnapshotImporters()
    {
        lock (gate) return importers.Select(kv => (kv.Key, kv.Value.Count)).ToList();
    }

    /// <summary>Starts a load on a worker thread; the request completes on the main thread in a later frame.</summary>
    public ResourceRequest LoadAssetAsync(string path, Type type)
    {
        var request = new ResourceRequest(path, type, Task.Run(() => LoadAsset(path, type)));
        lock (gate) pending.Add(request);
        return request;
    }

    internal void CompletePending()
    {
        ResourceRequest[] ready;
        lock (gate)
        {
            if (pending.Count == 0) return;
            ready = pending.Where(r => r.Work.IsCompleted).ToArray();
            foreach (var r in ready) pending.Remove(r);
        }
        foreach (var r in ready) r.Finish();
    }

    /// <summary>Forgets cached assets (tests that rewrite files).</summary>
    public void ClearCache()
    {
        lock (gate) cache.Clear();
    }
}
