using Engine;

namespace Game.Framework.Ui;

/// <summary>
/// Base of every screen and of some popups: finds child widgets by object name (inactive ones too, the first of a
/// name wins) into name-keyed maps that live as long as the object.
/// </summary>
public abstract class IBaseUi : Behaviour
{
    /// <summary>Which screen this is; set by the screen manager when it shows it.</summary>
    public BF_Enum.eGameUi m_eUi = BF_Enum.eGameUi.Null;

    public Dictionary<string, Button>? Buttons { get; set; }
    public Dictionary<string, Text>? Labels { get; set; }
    public Dictionary<string, Image>? Sprites { get; set; }
    public Dictionary<string, RectTransform>? RectTransforms { get; set; }
    public Dictionary<string, RawImage>? Textures { get; set; }

    /// <summary>Set by the destruction step.</summary>
    public new bool IsDestroyed { get; set; }

    public void InitInternalButton() => Buttons ??= Collect<Button>();
    public void InitInternalLabel() => Labels ??= Collect<Text>();
    public void InitInternalSprite() => Sprites ??= Collect<Image>();
    public void InitInternalTexture() => Textures ??= Collect<RawImage>();
    public void InitInternalRectTransforms() => RectTransforms ??= Collect<RectTransform>();

    public void RemoveButton(string key) => Remove(Buttons, key);
    public void RemoveLabel(string key) => Remove(Labels, key);
    public void RemoveSprite(string key) => Remove(Sprites, key);
    public void RemoveTexture(string key) => Remove(Textures, key);
    public void RemoveRectTransforms(string key) => Remove(RectTransforms, key);

    /// <summary>The destruction step: every map cleared and dropped. Screens that override it call it.</summary>
    protected override void OnDestroy()
    {
        Labels?.Clear();
        Labels = null;
        Buttons?.Clear();
        Buttons = null;
        Sprites?.Clear();
        Sprites = null;
        RectTransforms?.Clear();
        RectTransforms = null;
        Textures?.Clear();
        Textures = null;
        IsDestroyed = true;
    }

    /// <summary>Re-parents <paramref name="go"/> and restores its local pose.</summary>
    public static GameObject AddChild(GameObject? parent, GameObject go)
    {
        var t = go.transform;
        var position = t.localPosition;
        var rotation = t.localRotation;
        var scale = t.localScale;
        t.SetParent(parent != null ? parent.transform : null, true);
        t.localPosition = position;
        t.localRotation = rotation;
        t.localScale = scale;
        return go;
    }

    public static GameObject CreateChild(GameObject? parent, GameObject template) => AddChild(parent, Object.Instantiate(template));

    public static GameObject? CreateChildFromResources(GameObject? parent, string path)
    {
        var template = Resources.Load<GameObject>(path);
        return template == null ? null : CreateChild(parent, template);
    }

    private Dictionary<string, T> Collect<T>()
        where T : Component
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var c in GetComponentsInChildren<T>(true)) map.TryAdd(c.gameObject.name, c);
        return map;
    }

    private static void Remove<T>(Dictionary<string, T>? map, string key)
        where T : Component
    {
        if (map == null || !map.TryGetValue(key, out var widget)) return;
        Object.Destroy(widget.gameObject);
        map.Remove(key);
    }
}
