namespace Engine;

/// <summary>A set of layers as a bit mask; the static functions read the current engine's layer table.</summary>
public struct LayerMask
{
    public int value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int bits) => new() { value = bits };

    public static int NameToLayer(string layerName) => EngineContext.Current.Layers.NameToLayer(layerName);

    public static string LayerToName(int layer) => EngineContext.Current.Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
