/*
 * Provides the resource types and the static entry point that game code loads through. Resources
 * forwards each call to the ResourceCatalog of the current engine, which answers from its caches,
 * from registered builders or from text files wrapped as TextAsset. Asynchronous loads return a
 * ResourceRequest at once and wait in the catalog's pending list until LoadPump, run by the
 * engine's loop at the beginning of a later frame, has them loaded and completed. ScriptableObject
 * adds factories that name each new instance after its type.
 */
using System.Text;

namespace Engine;

/// <summary>A text file of the packed resources.</summary>
public sealed class TextAsset : Object
{
    /// <summary>
    /// The byte constructor keeps the very array it is given, and the bytes property hands the same
    /// one out, so a change made by one holder is seen by the others.
    /// </summary>
    private readonly byte[] _bytes;
    /// <summary>
    /// Decoded on the first use of the text property and then kept; later changes to the byte array
    /// no longer reach it.
    /// </summary>
    private string? _text;

    public TextAsset(string text)
    {
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes) => _bytes = bytes;

    public string text => _text ??= DecodeUtf8(_bytes);

    public byte[] bytes => _bytes;

    public long dataSize => _bytes.LongLength;

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        // Skips a UTF-8 byte order mark: EF BB BF 68 69 decodes to "hi", while bytes and dataSize
        // still cover all five bytes.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}

/// <summary>Base of settings objects kept in the packed resources.</summary>
public class ScriptableObject : Object
{
    public static T CreateInstance<T>()
        where T : ScriptableObject, new()
    {
        var o = new T();
        o.name = typeof(T).Name;
        return o;
    }

    public static ScriptableObject CreateInstance(Type t)
    {
        // The nonPublic flag lets a non-public parameterless constructor serve; a type not derived
        // from ScriptableObject fails at the cast with InvalidCastException.
        var o = (ScriptableObject)Activator.CreateInstance(t, nonPublic: true)!;
        o.name = t.Name;
        return o;
    }
}

/// <summary>A load of a resource that completes in a later frame.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    /// <summary>
    /// Null until CompleteDue fills it, and still null after completion when the load produced
    /// nothing.
    /// </summary>
    internal Object? Result;

    public Object? asset => Result;
}

/// <summary>
/// The packed resources of one engine: object templates built once by registered builders and kept out of
/// every scene, other registered assets (sprites, settings objects), and text files under the data folder's
/// "Resources" directory.
/// </summary>
public sealed class ResourceCatalog
{
    private static readonly string[] s_textExtensions = { ".txt", ".bytes", ".json", ".csv", ".tsv", ".xml", ".html", ".md" };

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
        _built.Remove(Normalize(path));
    }

    /// <summary>Registers any other asset (sprite, settings object, clip...) by path.</summary>
    public void RegisterAsset(string path, Func<Object> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _builders[Normalize(path)] = create;
        _built.Remove(Normalize(path));
    }

    /// <summary>
    /// The lambda holds on to the asset, so a Load after Unload gives the same instance again.
    /// </summary>
    public void RegisterAsset(string path, Object asset) => RegisterAsset(path, () => asset);

    public bool IsRegistered(string path) => _builders.ContainsKey(Normalize(path));

    /// <summary>
    /// A live view of the normalised keys: registering a new path while walking it breaks the
    /// enumeration.
    /// </summary>
    public IEnumerable<string> RegisteredPaths => _builders.Keys;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    public Object? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var key = Normalize(path);
        if (_built.TryGetValue(key, out var done) && done && type.IsInstanceOfType(done)) return done;
        if (_builders.TryGetValue(key, out var build))
        {
            Object? made;
            using (_engine.BuildAssets())
            {
                // The builder runs with the lifecycle suspended, and the finally block resumes it
                // on success and failure alike; an exception is logged and becomes a null result.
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
            if (made == null) return null;
            if (string.IsNullOrEmpty(made.name)) made.name = key.Substring(key.LastIndexOf('/') + 1);
            _built[key] = made;
            return type.IsInstanceOfType(made) ? made : null;
        }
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
            // The first extension with an existing file wins; its asset is cached under the key,
            // which has no extension, and the remaining ones are not looked at.
            if (!File.Exists(file)) continue;
            var asset = new TextAsset(File.ReadAllBytes(file)) { name = Path.GetFileName(key) };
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
        foreach (var key in _builders.Keys.ToArray())
        {
            if (prefix.Length > 0 && !(key.StartsWith(prefix + "/", StringComparison.Ordinal) || key == prefix)) continue;
            if (Load(key, typeof(T)) is T t) list.Add(t);
        }
        if (typeof(T).IsAssignableFrom(typeof(TextAsset)))
        {
            var dir = Path.Combine(ResourcesFolder, prefix.Replace('/', Path.DirectorySeparatorChar));
            if (Directory.Exists(dir))
            {
                // Takes files directly in the folder, whereas registered keys match at any depth;
                // sorting makes the order independent of the file system.
                foreach (var file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
                {
                    if (Array.IndexOf(s_textExtensions, Path.GetExtension(file)) < 0) continue;
                    // The extension is cut off to form the key: "intro.txt" in folder "maps" gives
                    // "maps/intro".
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
        // One asset may be cached under several keys, so all matches go. Builders stay registered,
        // so a later Load can produce the resource again.
        foreach (var kv in _built.Where(kv => ReferenceEquals(kv.Value, asset)).ToArray()) _built.Remove(kv.Key);
        foreach (var kv in _texts.Where(kv => ReferenceEquals(kv.Value, asset)).ToArray()) _texts.Remove(kv.Key);
    }

    /// <summary>
    /// Empties the text cache alone; text assets held elsewhere keep their contents, and the next
    /// load reads the file anew into a new asset.
    /// </summary>
    public void UnloadUnused() => _texts.Clear();

    private void EnsurePumpSystem() => _engine.Loop.GetOrAdd(static e => new LoadPump(e.Resources));

    private void CompleteDue()
    {
        if (_pending.Count == 0) return;
        var frame = _engine.Time.frameCount;
        var work = _pending.ToArray();
        // Emptied before the loop so that requests queued by a builder during Load are kept for a
        // later frame.
        _pending.Clear();
        foreach (var item in work)
        {
            if (item.frame >= frame)
            {
                _pending.Add(item);
                continue;
            }
            // Set before Complete, so code that reacts to completion already finds the asset; a
            // load that yields null is completed too.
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

/// <summary>The packed resources of the current engine.</summary>
public static class Resources
{
    /// <summary>
    /// Looked up on every call, so calls follow whichever engine is current.
    /// </summary>
    private static ResourceCatalog C => EngineContext.Current.Resources;

    public static Object? Load(string path) => C.Load(path, typeof(Object));

    public static T? Load<T>(string path)
        where T : Object
        => C.Load(path, typeof(T)) as T;

    public static Object? Load(string path, Type systemTypeInstance) => C.Load(path, systemTypeInstance);

    public static T[] LoadAll<T>(string path)
        where T : Object
        => C.LoadAll<T>(path);

    public static Object[] LoadAll(string path) => C.LoadAll<Object>(path);

    public static ResourceRequest LoadAsync(string path) => C.LoadAsync(path, typeof(Object));

    public static ResourceRequest LoadAsync<T>(string path)
        where T : Object
        => C.LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type) => C.LoadAsync(path, type);

    public static void UnloadAsset(Object assetToUnload) => C.Unload(assetToUnload);

    /// <summary>
    /// The cache is cleared before this returns, so the caller receives an operation on which
    /// Complete has already been called.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        C.UnloadUnused();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}
