namespace Engine;

/// <summary>A shader by name. Headless there is no program behind it; materials keep their own properties.</summary>
public sealed class Shader : Object
{
    internal Shader(string name) => this.name = name;

    /// <summary>The shader of that name (one object per name and engine); null for an empty name.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return EngineContext.Current.WorldRendering.ShaderNamed(name);
    }
}
