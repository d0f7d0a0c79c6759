using System.Globalization;
using System.Text;
using Engine;

namespace Game.Framework.Services;

/// <summary>
/// Framework utilities: finding objects below a scene object by name or tag, switching object trees, random
/// numbers, the texts of stage numbers and scores, packed text resources, the platform folder paths, the network
/// check and a few file functions. Tree searches go depth first, each object before its children.
/// </summary>
public static partial class BF_Util
{
    // ---- object trees -------------------------------------------------------------------------------------

    /// <summary>The first object of the tree (the object itself included) with exactly that name, or null.</summary>
    public static GameObject? FindObject(GameObject? obj, string name, bool includeInactive = false)
    {
        if (obj == null) return null;
        // A list kept per thread (engines of other threads search their own trees): a search allocates nothing.
        var tree = t_tree ??= new List<Transform>();
        try
        {
            obj.GetComponentsInChildren(includeInactive, tree);
            foreach (var t in tree)
                if (t.gameObject.name == name) return t.gameObject;
            return null;
        }
        finally
        {
            tree.Clear();
        }
    }

    [ThreadStatic] private static List<Transform>? t_tree;

    /// <summary>Every object of the tree with that name, in tree order; null (not an empty array) when there is none.</summary>
    public static GameObject[]? FindObjectAll(GameObject? obj, string name, bool includeInactive = false)
    {
        if (obj == null) return null;
        List<GameObject>? found = null;
        foreach (var t in obj.GetComponentsInChildren<Transform>(includeInactive))
            if (t.gameObject.name == name) (found ??= new List<GameObject>()).Add(t.gameObject);
        return found?.ToArray();
    }

    /// <summary>The first active object of the tree carrying the tag, or null.</summary>
    public static GameObject? FindObjectWithTag(GameObject? obj, string tag)
    {
        if (obj == null) return null;
        foreach (var t in obj.GetComponentsInChildren<Transform>(false))
            if (t.gameObject.CompareTag(tag)) return t.gameObject;
        return null;
    }

    public static int GetObjectCountWithTag(GameObject? obj, string tag, bool includeInactive = false)
    {
        if (obj == null) return 0;
        var n = 0;
        foreach (var t in obj.GetComponentsInChildren<Transform>(includeInactive))
            if (t.gameObject.CompareTag(tag)) n++;
        return n;
    }

    public static bool GetObjectBoolWithTag(GameObject? obj, string tag) => FindObjectWithTag(obj, tag) != null;

    /// <summary>Shows (true) or hides (false) the named object of the tree, inactive ones included.</summary>
    public static void HideObject(GameObject? obj, string name, bool flag)
    {
        var target = FindObject(obj, name, true);
        if (target == null)
        {
            Debug.LogWarning($"HideObject: \"{name}\" is not in the tree.");
            return;
        }
        target.SetActive(flag);
    }

    /// <summary>Sets the active state of every object of the tree, inactive ones included.</summary>
    public static void ObjectActiveChange(GameObject? obj, bool active)
    {
        if (obj == null) return;
        // Taken before the change: activating a parent must not hide its children from the walk.
        foreach (var t in obj.GetComponentsInChildren<Transform>(true)) t.gameObject.SetActive(active);
    }

    public static void ObjectLayerChange(GameObject? obj, int layer)
    {
        if (obj == null) return;
        foreach (var t in obj.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;
    }

    /// <summary>Destroys every object of the tree whose name differs from the object's own.</summary>
    public static void DestroyChildObject(GameObject? obj)
    {
        if (obj == null) return;
        var own = obj.name;
        foreach (var t in obj.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name != own) Object.Destroy(t.gameObject);
    }

    public static void FlipObject(GameObject? obj)
    {
        if (obj == null) return;
        var s = obj.transform.localScale;
        obj.transform.localScale = new Vector3(-s.x, s.y, s.z);
    }

    // ---- numbers and texts --------------------------------------------------------------------------------

    /// <summary>The engine's random whole number from <paramref name="min"/> up to but excluding <paramref name="max"/>.</summary>
    public static int RandomRange(int min, int max) => Random.Range(min, max);

    /// <summary>The engine's random number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float RandomRange(float min, float max) => Random.Range(min, max);

    /// <summary>The stage number shown to the player: index 0 is stage 1.</summary>
    public static string GetDisplayStage(int stageIndex) => (stageIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Digits grouped by three with commas, whatever the device's locale (1234567 → "1,234,567").</summary>
    public static string GetThousandCommaText(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    public static float UnitConverter(float centimetres, BF_Enum.eUnitType unitType) => unitType switch
    {
        BF_Enum.eUnitType.Cm => centimetres,
        BF_Enum.eUnitType.Inch => centimetres / 2.54f,
        BF_Enum.eUnitType.Feet => centimetres / 2.54f / 12f,
        _ => 0f,
    };

    public static string ByteToString(byte[] bytes) => Encoding.Default.GetString(bytes);

    public static byte[] StringToByte(string text) => Encoding.UTF8.GetBytes(text);

    public static T CheckNotNull<T>(T value) => value ?? throw new ArgumentNullException(nameof(value));

    public static T CheckNotNull<T>(T value, string paramName) => value ?? throw new ArgumentNullException(paramName);

    public static bool Any<T>(T target, T v1, T v2) where T : IComparable<T> => Eq(target, v1) || Eq(target, v2);
    public static bool Any<T>(T target, T v1, T v2, T v3) where T : IComparable<T> => Any(target, v1, v2) || Eq(target, v3);
    public static bool Any<T>(T target, T v1, T v2, T v3, T v4) where T : IComparable<T> => Any(target, v1, v2, v3) || Eq(target, v4);
    public static bool Any<T>(T target, T v1, T v2, T v3, T v4, T v5) where T : IComparable<T> => Any(target, v1, v2, v3, v4) || Eq(target, v5);

    public static bool All<T>(T target, T v1, T v2) where T : IComparable<T> => Eq(target, v1) && Eq(target, v2);
    public static bool All<T>(T target, T v1, T v2, T v3) where T : IComparable<T> => All(target, v1, v2) && Eq(target, v3);
    public static bool All<T>(T target, T v1, T v2, T v3, T v4) where T : IComparable<T> => All(target, v1, v2, v3) && Eq(target, v4);
    public static bool All<T>(T target, T v1, T v2, T v3, T v4, T v5) where T : IComparable<T> => All(target, v1, v2, v3, v4) && Eq(target, v5);

    private static bool Eq<T>(T a, T b) where T : IComparable<T> => a.CompareTo(b) == 0;

    // ---- resources, files, paths and platform --------------------------------------------------------------

    /// <summary>The packed text resource decoded as UTF-8; empty text when there is none.</summary>
    public static string ReadTextFile(string name)
    {
        var asset = Resources.Load<TextAsset>(name);
        if (asset == null) return "";
        var text = Encoding.UTF8.GetString(asset.bytes);
        Resources.UnloadAsset(asset);
        return text;
    }

    /// <summary>The packed text resource's raw bytes; null when there is none.</summary>
    public static byte[]? ReadBytesFile(string name)
    {
        var asset = Resources.Load<TextAsset>(name);
        if (asset == null) return null;
        var bytes = asset.bytes;
        Resources.UnloadAsset(asset);
        return bytes;
    }

    /// <summary>Reads an image file into a texture, which takes the image's own size.</summary>
    public static Texture2D LoadTextureFromDevice(string filePath, int width, int height)
    {
        var bytes = File.ReadAllBytes(filePath);
        var texture = new Texture2D(width, height);
        texture.LoadImage(bytes);
        return texture;
    }

    public static bool CheckExistFile(string path) => File.Exists(path);

    /// <summary>A file beside the app's data: the Documents folder on iPhone, the persistent folder's parent on Android.</summary>
    public static string GetPathForDocuments(string fileName)
    {
        string folder;
        switch (Application.platform)
        {
            case RuntimePlatform.IPhonePlayer:
            {
                var data = Application.dataPath;
                var rest = data.Length >= 5 ? data[..^5] : "";
                folder = Join(BeforeLastSlash(rest), "Documents");
                break;
            }
            case RuntimePlatform.Android:
                folder = BeforeLastSlash(Application.persistentDataPath);
                break;
            default:
                folder = BeforeLastSlash(Application.dataPath);
                break;
        }
        return Join(folder, fileName);
    }

    public static string GetPathForResources() => Application.platform switch
    {
        RuntimePlatform.IPhonePlayer => Application.dataPath + "/",
        RuntimePlatform.Android => Application.dataPath + "!",
        _ => Application.dataPath ?? "",
    };

    /// <summary>On Android the "jar:file://" form, which the map loader reads by web request.</summary>
    public static string GetPathForStreamingAssets() => Application.platform switch
    {
        RuntimePlatform.IPhonePlayer => Application.dataPath + "/Raw/",
        RuntimePlatform.Android => "jar:file://" + Application.dataPath + "!/assets",
        _ => Application.dataPath + "/StreamingAssets",
    };

    /// <summary>True unless the internet is unreachable (the argument is not used).</summary>
    public static bool CheckConnectNetwork(bool _isShowPopup = false)
        => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Android only: opens the URL through the activity's "CallOpenURL".</summary>
    public static void OpenUrl(string url)
    {
        if (Application.platform != RuntimePlatform.Android) return;
        var opener = EngineContext.Current.Device.Android.UrlOpener;
        if (opener != null) opener.OpenUrl(url);
    }

    private static string BeforeLastSlash(string path)
    {
        var i = path.LastIndexOf('/');
        return i < 0 ? "" : path[..i];
    }

    private static string Join(string first, string second)
    {
        if (second.StartsWith('/')) return second;
        if (first.Length == 0) return second;
        return first.EndsWith('/') ? first + second : first + "/" + second;
    }
}
