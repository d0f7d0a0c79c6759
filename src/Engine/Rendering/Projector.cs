/*
 * Holds the settings of a projected material and keeps itself listed in the engine's RenderWorld
 * while enabled. Enabling adds it to the Projectors set and disabling removes it; the property
 * setters only store their value, so a reader of that set sees a change when it next reads the
 * property.
 */
namespace Engine;

/// <summary>Projects a material onto the world along its forward axis (the robot's blob shadow).</summary>
public sealed class Projector : Behaviour
{
    [SerializeField] private Material? _material;
    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private bool _orthographic;
    [SerializeField] private float _orthographicSize = 10f;
    [SerializeField] private float _nearClipPlane = 0.1f;
    [SerializeField] private float _farClipPlane = 100f;
    [SerializeField] private float _aspectRatio = 1f;
    [SerializeField] private int _ignoreLayers;

    /// <summary>
    /// The Projectors set reaches this field by reference through the accessor RenderWorld gives
    /// it, so other code must not write it; -1 is the value before the first add.
    /// </summary>
    internal int _liveSlot = -1;

    protected override void OnEnable() => EngineContext.Current.WorldRendering.Projectors.Add(this);

    /// <summary>
    /// With no current engine there is no set to leave, so the removal is skipped.
    /// </summary>
    protected override void OnDisable() => EngineContext.CurrentOrNull?.WorldRendering.Projectors.Remove(this);

    public Material? material
    {
        get => _material;
        set => _material = value;
    }

    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value;
    }

    public bool orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    public float nearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value;
    }

    public float farClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    public float aspectRatio
    {
        get => _aspectRatio;
        set => _aspectRatio = value;
    }

    public int ignoreLayers
    {
        get => _ignoreLayers;
        set => _ignoreLayers = value;
    }
}
