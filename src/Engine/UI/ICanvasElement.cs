namespace Engine;

/// <summary>
/// An element that takes part in canvas rebuilds. Nothing is drawn here, so the rebuild callbacks are never
/// raised; widgets implement them as the toolkit expects.
/// </summary>
public interface ICanvasElement
{
    Transform transform { get; }

    void Rebuild(CanvasUpdate executing);

    void LayoutComplete();

    void GraphicUpdateComplete();
}
