namespace Engine;

/// <summary>One UI element under a screen point.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public float distance;

    /// <summary>Position in the result list, topmost first.</summary>
    public int index;

    /// <summary>Draw position within its canvas (higher draws later, on top).</summary>
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject != null;

    public void Clear() => this = default;

    public override readonly string ToString() => gameObject == null ? "(none)" : $"{gameObject.name} (order {sortingOrder}, depth {depth})";
}
