namespace Engine;

/// <summary>A component that places or sizes rectangles when a layout is rebuilt.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
