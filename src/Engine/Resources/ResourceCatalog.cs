/*
 * Resolves resource paths to objects for one engine, through registered builders or text files on
 * disk. Paths are normalised into keys shared by the builder table, the cache of built objects and
 * the cache of texts, and Load turns to the files only for a key without a builder. LoadAsync
 * merely queues a request: the nested LoadPump, added to the engine's loop, calls CompleteDue at
 * the beginning of a frame, and that runs the ordinary Load for requests queued in earlier frames.
 */
namespace Engine;

/// <summary>
/// The packed resources of one engine: object templates built once by registered builders and kept out of
/// every scene, other registered assets (sprites, settings objects), and text files under the data folder's
/// "Resources" directory.
/// </summary>
public sealed class ResourceCatalog
{
    /// <summary>
    /// The order is a priority: LoadText tries these from left to right, so for the key "map" the
    /// file map.txt wins over map.json. IsTextResource compares them case-sensitively.
    /// </summary>
    private static readonly string[] s_textExtensions = { ".txt", ".bytes", ".json", ".csv", ".tsv", ".xml", ".html", ".md" };

    /// <summary>Whether a file under the "Resources" directory is one the catalog reads, by its name.</summary>
    public static bool IsTextResource(string file) => Array.IndexOf(s_textExtensions, Path.GetExtension(file)) >= 0;

    private readonly EngineContext _engine;
    private readonly Dictionary<string, Func<Object>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Object> _built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset> _texts = new(StringComparer.Ordinal);
    private readonly List<(ResourceRequest request, string path, Type type, int frame)> _pending = new();

    internal ResourceCatalog(EngineContext engine) => _engine = engine;

    /// <summary>The folder text resources are read from.</summary>
    public string ResourcesFolder => Path.Combine(_engine.Folders.DataPath, "Resources");

    /// <summary>Registers an object template; the builder runs once, on first load, outside every scene.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[Normalize(path)] = build;
        // Drops what the former builder made, so the next Load runs the new one; objects already
        // handed out are untouched.
        _built.Remove(Normalize(path));
    }

    /// <summary>Registers any other asset (sprite, settings object, clip...) by path.</summary>
    public void RegisterAsset(string path, Func<Object> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _builders[Normalize(path)] = create;
        _built.Remove(Normalize(path));
    }

    public void RegisterAsset(string path, Object asset) => RegisterAsset(path, () => asset);

    public bool IsRegistered(string path) => _builders.ContainsKey(Normalize(path));

    public IEnumerable<string> RegisteredPaths => _builders.Keys;

    /// <summary>
    /// Turns "\UI\Icons/" into "UI/Icons". Letter case is kept, and the ordinal tables treat a
    /// different case as a different key.
    /// </summary>
    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    public Object? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var key = Normalize(path);
        if (_built.TryGetValue(key, out var done) && done && type.IsInstanceOfType(done)) return done;
        // A key with a builder is settled in this block: a failed build or an unsuitable type
        // gives null without a look at the text files.
        if (_builders.TryGetValue(key, out var build))
        {
            Object? made;
            using (_engine.BuildAssets())
            {
                // Resume sits in the finally block so that a throwing builder cannot leave the
                // lifecycle suspended; it runs before the BuildAssets scope is disposed.
                _engine.Lifecycle.Suspend();
                try
                {
                    made = build();
                }
                catch (Exception e)
                {
                    _engine.Log.Write(LogType.Exception, $"Building resource '{key}' failed: {e.GetType().Name}: {e.Message}", e.StackTrace);
                    made = null;
                }
                finally
                {
                    _engine.Lifecycle.Resume();
                }
            }
            // A failed build is not cached, so the next Load runs the builder again.
            if (made == null) return null;
            // An unnamed object takes the last path segment: "ui/star" gives "star". Without a
            // slash LastIndexOf returns -1, so the whole key is used.
            if (string.IsNullOrEmpty(made.name)) made.name = key.Substring(key.LastIndexOf('/') + 1);
            _built[key] = made;
            return type.IsInstanceOfType(made) ? made : null;
        }
        // True for TextAsset and its base Object; a request for GameObject, say, never touches the
        // disk.
        if (type.IsAssignableFrom(typeof(TextAsset)))
            return LoadText(key);
        return null;
    }

    private TextAsset? LoadText(string key)
    {
        if (_texts.TryGetValue(key, out var cached)) return cached;
        var basePath = Path.Combine(ResourcesFolder, key.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in s_textExtensions)
        {
            var file = basePath + ext;
            byte[]? bytes;
            try
            {
                bytes = DataFile.Read(file);
            }
            catch (UnusableFileException e)
            {
                // An unusable file ends the search: later extensions are not tried, and since
                // nothing is cached, the next load tries the file again.
                _engine.Log.Write(LogType.Error, $"Resource {e.Message}; it is not loaded.");
                return null;
            }
            if (bytes == null) continue;
            var asset = new TextAsset(bytes) { name = Path.GetFileName(key) };
            _texts[key] = asset;
            return asset;
        }
        return null;
    }

    public T[] LoadAll<T>(string folder)
        where T : Object
    {
        var prefix = Normalize(folder);
        var list = new List<T>();
        // Copied because a builder run by Load may register paths, which would break an
        // enumeration of the live keys.
        foreach (var key in _builders.Keys.ToArray())
        {
            // The added slash keeps the match to whole segments: "UI" takes "UI" and "UI/Star" but
            // not "UIKit/Star". An empty prefix takes every key.
            if (prefix.Length > 0 && !(key.StartsWith(prefix + "/", StringComparison.Ordinal) || key == prefix)) continue;
            if (Load(key, typeof(T)) is T t) list.Add(t);
        }
        if (typeof(T).IsAssignableFrom(typeof(TextAsset)))
        {
            var dir = Path.Combine(ResourcesFolder, prefix.Replace('/', Path.DirectorySeparatorChar));
            if (Directory.Exists(dir))
            {
                foreach (var file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
                {
                    if (!IsTextResource(file)) continue;
                    var key = (prefix.Length == 0 ? "" : prefix + "/") + Path.GetFileNameWithoutExtension(file);
                    if (LoadText(key) is T t) list.Add(t);
                }
            }
        }
        return list.ToArray();
    }

    public ResourceRequest LoadAsync(string path, Type type)
    {
        var r = new ResourceRequest();
        _pending.Add((r, path, type, _engine.Time.frameCount));
        EnsurePumpSystem();
        return r;
    }

    public void Unload(Object asset)
    {
        foreach (var kv in _built.Where(kv => ReferenceEquals(kv.Value, asset)).ToArray()) _built.Remove(kv.Key);
        foreach (var kv in _texts.Where(kv => ReferenceEquals(kv.Value, asset)).ToArray()) _texts.Remove(kv.Key);
    }

    public void UnloadUnused() => _texts.Clear();

    private void EnsurePumpSystem() => _engine.Loop.GetOrAdd(static e => new LoadPump(e.Resources));

    private void CompleteDue()
    {
        if (_pending.Count == 0) return;
        var frame = _engine.Time.frameCount;
        // Load may run a builder that calls LoadAsync, so the loop walks a copy and new requests
        // land in the cleared list.
        var work = _pending.ToArray();
        _pending.Clear();
        foreach (var item in work)
        {
            // A request queued in frame 10 is put back while the count is still 10 and loads in
            // frame 11 at the earliest.
            if (item.frame >= frame)
            {
                _pending.Add(item);
                continue;
            }
            item.request.Result = Load(item.path, item.type);
            item.request.Complete();
        }
    }

    private sealed class LoadPump : IFrameSystem
    {
        private readonly ResourceCatalog _catalog;

        public LoadPump(ResourceCatalog catalog) => _catalog = catalog;

        public FrameOrder Order => FrameOrder.Loads;

        public FramePhases Phases => FramePhases.BeginFrame;

        public void BeginFrame() => _catalog.CompleteDue();
    }
}
