namespace TorvaneGames.Utility;

/// <summary>
/// The data objects ("bundles") of the running engine, one per type, each tied to a file name: load them all,
/// save them all (optionally made afresh by a registered function), delete their files, convert one to and from JSON.
/// </summary>
public class BundleSystem : Singleton<BundleSystem>
{
    private readonly OrderedDictionary<Type, string> _bundleDict = new();
    private readonly OrderedDictionary<Type, IBundle> _bundleInstanceDict = new();
    private readonly OrderedDictionary<Type, Func<IBundle>> _bundleSaveFuncDict = new();

    /// <summary>Ties T to its file; a second registration of T is a duplicate-key error.</summary>
    public void Register<T>(string fileName)
        where T : class, IBundle
        => _bundleDict.Add(typeof(T), fileName);

    public void RegisterSaveFunc<T>(Func<T> func)
        where T : class, IBundle
        => _bundleSaveFuncDict.Add(typeof(T), func);

    /// <summary>Loads every registered type in order; a second load without <see cref="Clear"/> is a duplicate-key error.</summary>
    public void Load()
    {
        foreach (var (type, file) in _bundleDict) _bundleInstanceDict.Add(type, LoadBundle(type, file));
    }

    /// <summary>The stored object, or a new one when there is no readable file; initialised either way.</summary>
    public IBundle LoadBundle(Type type, string fileName)
    {
        var loaded = EasyFile.Load(fileName, type, FileType.Json) ?? Activator.CreateInstance(type)!;
        var bundle = (IBundle)loaded;
        bundle.Initialize();
        return bundle;
    }

    public void Save(bool useFunc)
    {
        foreach (var (type, file) in _bundleDict)
        {
            IBundle bundle;
            if (useFunc && _bundleSaveFuncDict.TryGetValue(type, out var func))
            {
                bundle = func();
                _bundleInstanceDict[type] = bundle;
            }
            else
            {
                bundle = _bundleInstanceDict[type];
            }
            EasyFile.Save(file, bundle, FileType.Json);
        }
    }

    /// <summary>Deletes the files; the objects in memory and the registrations stay.</summary>
    public void Delete()
    {
        foreach (var (_, file) in _bundleDict) EasyFile.Delete(file);
    }

    public void Clear()
    {
        _bundleDict.Clear();
        _bundleInstanceDict.Clear();
        _bundleSaveFuncDict.Clear();
    }

    public T GetBundle<T>()
        where T : class, IBundle
        => (T)_bundleInstanceDict[typeof(T)];

    public string ToJson<T>()
        where T : class, IBundle
    {
        if (_bundleSaveFuncDict.TryGetValue(typeof(T), out var func)) _bundleInstanceDict[typeof(T)] = func();
        return FieldJson.ToText(_bundleInstanceDict[typeof(T)]);
    }

    public void FromJson<T>(string json)
        where T : class, IBundle
    {
        var bundle = (T)FieldJson.FromText(json, typeof(T))!;
        bundle.Initialize();
        _bundleInstanceDict[typeof(T)] = bundle;
    }
}
