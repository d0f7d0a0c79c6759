/*
 * Stores a shader reference with a list of named properties, a render queue number and a list of
 * keywords. Getters look a name up with Find and fall back to a default when it is missing.
 * Setters go through FindOrAdd, so the first write of a name creates its entry. Entries are
 * structs in a list, so a setter must change a copy and store it back at the same index.
 */
namespace Engine;

/// <summary>
/// An entry has room for both a value and a texture, so writing one leaves the other in place.
/// </summary>
[Serializable]
internal struct MaterialProperty
{
    public string name;
    public MaterialPropertyKind kind;
    /// <summary>
    /// A float uses only x; colours and vectors use all four components.
    /// </summary>
    public Vector4 value;
    public Texture? texture;

    /// <summary>Texture scale (x, y) and offset (z, w).</summary>
    public Vector4 st;
}

/// <summary>
/// A shader and its named properties: colours, floats, vectors and textures with scale and offset. Every material
/// has "_Color" (white) and "_MainTex" (none). Reading a property that was never set gives 0, clear or none.
/// </summary>
public class Material : Object
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    [SerializeField] private Shader? _shader;
    [SerializeField] private List<MaterialProperty> _properties = new(4);
    [SerializeField] private int _renderQueue = -1;
    [SerializeField] private List<string> _keywords = new();

    public Material(Shader? shader)
    {
        _shader = shader;
        name = shader == null ? "New Material" : shader.name;
        // Creating both entries here makes HasProperty true for them from the start, even though
        // the texture is null.
        SetColor(ColorProperty, Color.white);
        SetTexture(MainTextureProperty, null);
    }

    /// <summary>A copy of another material: its shader, name and every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        name = source.name;
        // This also brings over the keywords and the render queue.
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>
    /// The live list, not a copy: changes made through it change the material.
    /// </summary>
    internal List<MaterialProperty> Properties => _properties;

    public Shader? shader
    {
        get => _shader;
        set => _shader = value;
    }

    public int renderQueue
    {
        get => _renderQueue;
        set => _renderQueue = value;
    }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>
    /// A linear search by exact, case-sensitive name; -1 means there is no such entry.
    /// </summary>
    private int Find(string propertyName)
    {
        var props = _properties;
        for (var i = 0; i < props.Count; i++)
            if (string.Equals(props[i].name, propertyName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// The kind is used only for a new entry; an existing one is returned as it is and the caller
    /// updates its kind.
    /// </summary>
    private int FindOrAdd(string propertyName, MaterialPropertyKind kind)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        var i = Find(propertyName);
        if (i >= 0) return i;
        // Scale 1 and offset 0, whatever the kind, so the entry already has neutral values if a
        // texture is set later.
        _properties.Add(new MaterialProperty { name = propertyName, kind = kind, st = new Vector4(1f, 1f, 0f, 0f) });
        return _properties.Count - 1;
    }

    /// <summary>
    /// The last write decides the kind and replaces all four components, while texture and st
    /// survive. SetFloat with 2 on a colour entry leaves (2, 0, 0, 0), which GetColor then reads.
    /// </summary>
    private void SetValue(string propertyName, MaterialPropertyKind kind, Vector4 value)
    {
        var i = FindOrAdd(propertyName, kind);
        var p = _properties[i];
        p.kind = kind == MaterialPropertyKind.Texture ? p.kind : kind;
        p.value = value;
        _properties[i] = p;
    }

    public bool HasProperty(string propertyName) => propertyName != null && Find(propertyName) >= 0;

    public Color GetColor(string propertyName)
    {
        var i = Find(propertyName);
        return i < 0 ? Color.clear : (Color)_properties[i].value;
    }

    public void SetColor(string propertyName, Color value) => SetValue(propertyName, MaterialPropertyKind.Color, value);

    public float GetFloat(string propertyName)
    {
        var i = Find(propertyName);
        return i < 0 ? 0f : _properties[i].value.x;
    }

    public void SetFloat(string propertyName, float value) => SetValue(propertyName, MaterialPropertyKind.Float, new Vector4(value, 0f, 0f, 0f));

    /// <summary>
    /// The cast drops the fraction toward zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    /// <summary>
    /// Stored as a float, so whole numbers are exact up to 16,777,216; 16,777,217 reads back as
    /// 16,777,216.
    /// </summary>
    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);

    public Vector4 GetVector(string propertyName)
    {
        var i = Find(propertyName);
        return i < 0 ? Vector4.zero : _properties[i].value;
    }

    public void SetVector(string propertyName, Vector4 value) => SetValue(propertyName, MaterialPropertyKind.Vector, value);

    public Texture? GetTexture(string propertyName)
    {
        var i = Find(propertyName);
        return i < 0 ? null : _properties[i].texture;
    }

    /// <summary>
    /// Null removes the texture but keeps the entry, so HasProperty stays true and scale and offset
    /// are kept.
    /// </summary>
    public void SetTexture(string propertyName, Texture? value)
    {
        var i = FindOrAdd(propertyName, MaterialPropertyKind.Texture);
        var p = _properties[i];
        p.kind = MaterialPropertyKind.Texture;
        p.texture = value;
        _properties[i] = p;
    }

    public Vector2 GetTextureOffset(string propertyName)
    {
        var i = Find(propertyName);
        return i < 0 ? Vector2.zero : new Vector2(_properties[i].st.z, _properties[i].st.w);
    }

    public void SetTextureOffset(string propertyName, Vector2 value)
    {
        var i = FindOrAdd(propertyName, MaterialPropertyKind.Texture);
        var p = _properties[i];
        p.kind = MaterialPropertyKind.Texture;
        // The offset lives in z and w; x and y are carried over so the scale is not lost.
        p.st = new Vector4(p.st.x, p.st.y, value.x, value.y);
        _properties[i] = p;
    }

    public Vector2 GetTextureScale(string propertyName)
    {
        var i = Find(propertyName);
        // A missing name gives scale 1, not 0, matching what FindOrAdd gives a new entry.
        return i < 0 ? Vector2.one : new Vector2(_properties[i].st.x, _properties[i].st.y);
    }

    public void SetTextureScale(string propertyName, Vector2 value)
    {
        var i = FindOrAdd(propertyName, MaterialPropertyKind.Texture);
        var p = _properties[i];
        p.kind = MaterialPropertyKind.Texture;
        p.st = new Vector4(value.x, value.y, p.st.z, p.st.w);
        _properties[i] = p;
    }

    /// <summary>Replaces every property (and the keywords) with those of another material; the shader stays.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Without this check, clearing the list below would also empty the source before it is
        // read.
        if (ReferenceEquals(source, this)) return;
        _properties.Clear();
        // The entries are structs, so later edits stay separate, but both materials refer to the
        // same texture objects.
        _properties.AddRange(source._properties);
        _keywords.Clear();
        _keywords.AddRange(source._keywords);
        _renderQueue = source._renderQueue;
    }

    public void EnableKeyword(string keyword)
    {
        // The check keeps a keyword from being listed twice, so one DisableKeyword call undoes
        // repeated enabling.
        if (!_keywords.Contains(keyword)) _keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public string[] shaderKeywords
    {
        // A new array on each read; changing it does not change the material.
        get => _keywords.ToArray();
        set
        {
            _keywords.Clear();
            if (value != null) _keywords.AddRange(value);
        }
    }
}
