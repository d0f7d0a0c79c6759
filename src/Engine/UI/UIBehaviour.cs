namespace Engine;

/// <summary>Base of the UI toolkit's components.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>Active in the hierarchy and enabled.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>An enclosing canvas group changed its interactable, raycast or ignore-parents setting.</summary>
    protected virtual void OnCanvasGroupChanged()
    {
    }

    /// <summary>An animation has written this component's animated values.</summary>
    protected virtual void OnDidApplyAnimationProperties()
    {
    }

    // Layout notifications of the toolkit. This layer does not raise them; they exist so that components
    // written against the toolkit can override them.
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    protected virtual void OnBeforeTransformParentChanged()
    {
    }

    protected virtual void OnTransformParentChanged()
    {
    }

    protected virtual void OnCanvasHierarchyChanged()
    {
    }

    internal void CallOnCanvasGroupChanged() => OnCanvasGroupChanged();

    /// <summary>What an animator calls after it has written animated values of this component.</summary>
    public void NotifyAnimationPropertiesApplied() => OnDidApplyAnimationProperties();
}

/// <summary>The stages of a canvas update.</summary>
public enum CanvasUpdate
{
    Prelayout = 0,
    Layout = 1,
    PostLayout = 2,
    PreRender = 3,
    LatePreRender = 4,
    MaxUpdateValue = 5,
}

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

/// <summary>Markers for a UI profiler. There is no profiler here: markers cost nothing.</summary>
public static class UiProfiler
{
    public static void AddMarker(string name, Object? obj)
    {
    }
}
