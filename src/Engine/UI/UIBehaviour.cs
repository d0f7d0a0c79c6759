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
