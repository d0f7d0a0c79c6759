/*
 * Helpers that place, search, relayer and copy objects in the transform hierarchy. The setters
 * read the current vector, replace the chosen part, write the whole vector back and return the
 * same transform, so calls can be chained. The searches and the layer change walk the children by
 * index, going deeper by calling themselves where whole subtrees matter. The copy helpers create a
 * new rectangle under a given parent and then carry over its placement.
 */
using Engine;

namespace TorvaneGames.Utility;

public static partial class TessalExtension
{
    public static Transform SetPositionX(this Transform t, float x)
    {
        var p = t.position;
        // The vector is assigned as a whole, because changing a field of the copy in p would not
        // move the transform.
        t.position = new Vector3(x, p.y, p.z);
        return t;
    }

    public static Transform SetPositionY(this Transform t, float y)
    {
        var p = t.position;
        t.position = new Vector3(p.x, y, p.z);
        return t;
    }

    public static Transform SetPositionZ(this Transform t, float z)
    {
        var p = t.position;
        t.position = new Vector3(p.x, p.y, z);
        return t;
    }

    /// <summary>
    /// The depth is kept: (1, 2) on a transform at (7, 8, 9) gives (1, 2, 9).
    /// </summary>
    public static Transform SetPositionXy(this Transform t, Vector2 xy)
    {
        t.position = new Vector3(xy.x, xy.y, t.position.z);
        return t;
    }

    /// <summary>
    /// Works relative to the parent, unlike SetPositionX, which sets the world coordinate.
    /// </summary>
    public static Transform SetLocalPositionX(this Transform t, float x)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(x, p.y, p.z);
        return t;
    }

    public static Transform SetLocalPositionY(this Transform t, float y)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.x, y, p.z);
        return t;
    }

    public static Transform SetLocalPositionZ(this Transform t, float z)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.x, p.y, z);
        return t;
    }

    public static Transform SetLocalPositionXy(this Transform t, Vector2 xy)
    {
        t.localPosition = new Vector3(xy.x, xy.y, t.localPosition.z);
        return t;
    }

    /// <summary>Re-parents, then zero position, no rotation and unit scale under the new parent.</summary>
    public static Transform SetParentLocalReset(this Transform t, Transform? parent)
    {
        // The parent comes first, since the local values set below are measured against it.
        t.SetParent(parent);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
        return t;
    }

    /// <summary>The index of <paramref name="child"/> among the direct children; -1 when it is not one.</summary>
    public static int GetChildIndex(this Transform t, Transform child)
    {
        // Only direct children are compared; a deeper descendant gives -1.
        for (var i = 0; i < t.childCount; i++)
            if (t.GetChild(i) == child) return i;
        return -1;
    }

    /// <summary>Depth first: each child is tested, then its subtree, before the next child.</summary>
    public static Transform? FindRecurrent(this Transform t, string name)
    {
        // The starting transform's own name is not tested. With children A and B, where A also has
        // a child B, the B inside A is returned.
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.name == name) return child;
            var found = child.FindRecurrent(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Moves the object and its descendants to the named layer; an unknown name is logged and changes nothing.</summary>
    public static void ChangeLayers(this GameObject go, string layerName)
    {
        var layer = LayerMask.NameToLayer(layerName);
        // A negative index means the name is unknown; stopping here keeps it from being assigned
        // to the objects.
        if (layer < 0)
        {
            Engine.Debug.LogWarning($"ChangeLayers: there is no layer named '{layerName}'.");
            return;
        }
        go.ChangeLayersRecursively(layer);
    }

    /// <summary>
    /// Sets the object's own layer before its children's; the index is used as given, without the
    /// name check of ChangeLayers.
    /// </summary>
    public static void ChangeLayersRecursively(this GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.ChangeLayersRecursively(layer);
    }

    /// <summary>A copy under <paramref name="parent"/> at the source's world position and with its size.</summary>
    public static RectTransform InstantiateRectTransform(this RectTransform source, Transform parent)
    {
        var copy = Object.Instantiate(source, parent);
        // Set after parenting, so the copy lands on the source's world position wherever the new
        // parent lies.
        copy.position = source.position;
        copy.sizeDelta = source.sizeDelta;
        return copy;
    }

    /// <summary>
    /// The copy is made before the component is looked up, so it stays under the parent even when
    /// the result is null.
    /// </summary>
    public static T? InstantiateRectTransform<T>(this RectTransform source, Transform parent)
        where T : class
        => source.InstantiateRectTransform(parent).GetComponent<T>();

    public static RectTransform SetAnchoredPositionX(this RectTransform t, float x)
    {
        t.anchoredPosition = new Vector2(x, t.anchoredPosition.y);
        return t;
    }

    public static RectTransform SetAnchoredPositionY(this RectTransform t, float y)
    {
        t.anchoredPosition = new Vector2(t.anchoredPosition.x, y);
        return t;
    }

    /// <summary>
    /// Changes sizeDelta, which equals the width only when the anchors coincide horizontally.
    /// </summary>
    public static RectTransform SetSizeDeltaX(this RectTransform t, float x)
    {
        t.sizeDelta = new Vector2(x, t.sizeDelta.y);
        return t;
    }

    public static RectTransform SetSizeDeltaY(this RectTransform t, float y)
    {
        t.sizeDelta = new Vector2(t.sizeDelta.x, y);
        return t;
    }
}
