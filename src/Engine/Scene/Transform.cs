/*
 * Stores an object's pose relative to its parent and works out the world pose on demand by walking
 * up the parent chain, so no world value is held here that could go stale. World setters convert
 * their value into the parent's space and go through the local setters, which report the change
 * with PoseChanged and hasChanged. Parent and child links are kept on both sides by SetParent and
 * CopyLinksFrom; a transform without a parent is listed through its GameObject among its scene's
 * roots. Two flags steer PoseChanged to the branches that hold a collider or renderer.
 */
using System.Collections;

namespace Engine;

/// <summary>Position, rotation and scale in a hierarchy of ordered children.</summary>
public class Transform : Component, IEnumerable
{
    /// <summary>
    /// Null for a root. Whoever changes it must also update the parent's _children or the scene's
    /// root list.
    /// </summary>
    internal Transform? _parent;
    /// <summary>
    /// List order is sibling order, which GetSiblingIndex and GetChild rely on.
    /// </summary>
    internal readonly List<Transform> _children = new();
    /// <summary>
    /// The pose maths reads this through GetLocalPosition, which a subclass can override; only the
    /// copy methods take the raw field.
    /// </summary>
    internal Vector3 _localPosition;
    internal Quaternion _localRotation = Quaternion.identity;
    internal Vector3 _localScale = Vector3.one;

    /// <summary>
    /// Turned on by the local setters and SetParent, and not turned off in this class, so the
    /// reader resets it. Moving a parent does not set it on the children, though their world pose
    /// moves too.
    /// </summary>
    public bool hasChanged { get; set; }

    // A collider keeps its world shape, and a renderer the world pose it was shown at, until a pose of its chain
    // changes: a change here tells the colliders and renderers at and below this transform to work theirs out
    // again. The flags only ever turn on (one that left costs a few needless visits, never a missed change); a flag
    // set here is set on every ancestor.
    internal bool _keeperHere;
    /// <summary>
    /// Covers this transform as well as its descendants, so _keeperHere implies it once KeeperAdded
    /// has run.
    /// </summary>
    internal bool _keeperBelow;

    /// <summary>
    /// Must run after each write to a local pose field. With no keeper at or below, it costs one
    /// flag test.
    /// </summary>
    internal void PoseChanged()
    {
        if (_keeperBelow) ForgetKept();
    }

    /// <summary>A collider or a renderer joined this object: its pose and its ancestors' now place it.</summary>
    internal void KeeperAdded()
    {
        _keeperHere = true;
        MarkKeeperBelow();
    }

    private void MarkKeeperBelow()
    {
        // Stops at the first flagged ancestor, since those above it are flagged already. With root
        // flagged and a chain root, a, b, a keeper joining b marks b and a, then stops.
        for (var t = this; t is not null && !t._keeperBelow; t = t._parent) t._keeperBelow = true;
    }

    /// <summary>
    /// Walks down flagged branches only, so subtrees without colliders or renderers are skipped
    /// whole.
    /// </summary>
    private void ForgetKept()
    {
        if (_keeperHere)
        {
            // The call goes to each component of the object, not just the one that set the flag.
            var comps = _gameObject._components;
            for (var i = 0; i < comps.Count; i++)
                comps[i].ForgetKeptPose();
        }
        var children = _children;
        for (var i = 0; i < children.Count; i++)
            if (children[i]._keeperBelow) children[i].ForgetKept();
    }

    /// <summary>Whether any transform from this one up to the root lays itself out (its pose is not its own).</summary>
    internal bool ChainHasRect()
    {
        for (var t = this; t is not null; t = t._parent)
            if (t is RectTransform) return true;
        return false;
    }

    // ---- hierarchy ------------------------------------------------------------------------------------------

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            // A transform without a parent is its own root.
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Room for that many children, so adding them later makes no new list.</summary>
    public void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);

    /// <summary>
    /// Searches the parent's list, so the cost grows with the number of siblings.
    /// </summary>
    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : _gameObject.RootSiblingIndex();

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            _gameObject.SetRootSiblingIndex(index);
            return;
        }
        var list = _parent._children;
        // Removal comes before the clamp so that list.Count is the last valid insert position.
        // With three children and index 5, two remain, the index becomes 2 and this one lands at
        // the end.
        list.RemoveReference(this);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
        UiSystem.ChildrenChanged(_parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// For a child, the clamp in SetSiblingIndex turns the huge index into the end of the list.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetParent(Transform? p) => SetParent(p, true);

    /// <summary>
    /// Moves this transform under p, or makes it a root when p is null. With worldPositionStays the
    /// local pose is recomputed to keep the world pose; without it the local values stay and the
    /// object may jump in the world.
    /// </summary>
    public void SetParent(Transform? p, bool worldPositionStays)
    {
        // Setting the same parent again changes no sibling order and sends no notifications.
        if (ReferenceEquals(p, _parent)) return;
        // IsChildOf counts a transform as its own child, so this also refuses parenting to itself.
        // A loop in the chain would make each upward walk endless.
        if (p is not null && (p._destroyed || p.IsChildOf(this)))
        {
            if (p.IsChildOf(this)) Debug.LogError("Cannot make an object a child of its own descendant.");
            return;
        }
        // The world pose has to be read before _parent changes, because the getters walk the
        // current chain.
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        var engine = EngineContext.Current;
        var oldParent = _parent;
        if (_parent != null) _parent._children.RemoveReference(this);
        else engine.Scenes.RemoveRoot(_gameObject);
        _parent = p;
        if (p != null)
        {
            // The newcomer becomes the last sibling.
            p._children.Add(this);
            // The new ancestors must learn of keepers in the moved branch, or their later pose
            // changes would not reach it.
            if (_keeperBelow) p.MarkKeeperBelow();
            _gameObject.SetSceneRecursive(p._gameObject._scene);
        }
        else
        {
            // A detached object becomes a root of the scene it was already in.
            engine.Scenes.AddRoot(_gameObject, _gameObject._scene);
        }
        if (worldPositionStays)
        {
            // These setters see the new _parent, so they convert the saved world pose into its
            // space.
            position = wp;
            rotation = wr;
            // World scale is divided by the parent's, axis by axis: a world scale of 2 under a
            // parent of 4 gives a local scale of 0.5. Under rotated, unevenly scaled ancestors
            // this is an approximation.
            var ps = p != null ? p.lossyScale : Vector3.one;
            _localScale = new Vector3(SafeDiv(ws.x, ps.x), SafeDiv(ws.y, ps.y), SafeDiv(ws.z, ps.z));
        }
        // Needed even after the setters above, as _localScale was written directly and, without
        // worldPositionStays, no setter ran at all.
        PoseChanged();
        engine.Lifecycle.HierarchyChanged();
        OnParentChanged();
        engine.Lifecycle.OnHierarchyChanged(_gameObject);
        // Both sides are told, since one lost a child and the other gained one.
        UiSystem.ChildrenChanged(oldParent);
        UiSystem.ChildrenChanged(p);
        hasChanged = true;
    }

    /// <summary>
    /// Hook for subclasses, called once links and pose have their new values.
    /// </summary>
    private protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// A divisor within 1e-12 of zero leaves a as it is, so a flattened axis gives a finite number:
    /// SafeDiv(3, 0) is 3.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// True for the transform itself as well as for its descendants; SetParent depends on that.
    /// </summary>
    public bool IsChildOf(Transform? p)
    {
        if (p is null) return false;
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, p)) return true;
        return false;
    }

    /// <summary>A descendant by a path of child names ("a/b/c"); inactive children are found too.</summary>
    public Transform? Find(string n)
    {
        if (string.IsNullOrEmpty(n)) return null;
        var current = this;
        var start = 0;
        // Each round resolves one name. For "a/b" the first takes "a" and moves start to 2; the
        // second finds no slash, takes "b" and returns it.
        while (true)
        {
            var slash = n.IndexOf('/', start);
            var part = slash < 0 ? n.AsSpan(start) : n.AsSpan(start, slash - start);
            Transform? next = null;
            // The first sibling with the name wins and there is no going back: if it lacks the
            // rest of the path, a later sibling of the same name is not tried.
            foreach (var c in current._children)
            {
                if (part.SequenceEqual(c._gameObject.name))
                {
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            if (slash < 0) return next;
            current = next;
            start = slash + 1;
        }
    }

    public Transform? FindChild(string n) => Find(n);

    public void DetachChildren()
    {
        // Loops over a copy because SetParent removes each child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Walks a snapshot, so the loop body may reparent or destroy children.
    /// </summary>
    public IEnumerator GetEnumerator() => _children.ToArray().GetEnumerator();

    /// <summary>
    /// Puts this transform in old's place: same sibling slot, children, flags and local pose. Links
    /// are rewritten directly rather than through SetParent, so sibling order holds and no
    /// parent-change hooks run.
    /// </summary>
    internal void CopyLinksFrom(Transform old)
    {
        _parent = old._parent;
        if (_parent != null)
        {
            // A root needs no swap here, because scene root lists hold GameObjects, not
            // transforms.
            var i = _parent._children.IndexOf(old);
            _parent._children[i] = this;
        }
        foreach (var c in old._children)
        {
            _children.Add(c);
            c._parent = this;
        }
        old._children.Clear();
        _keeperHere = old._keeperHere;
        _keeperBelow = old._keeperBelow;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        PoseChanged();
        foreach (var c in _children) c.PoseChanged();
        EngineContext.Current.Lifecycle.HierarchyChanged();
    }

    /// <summary>
    /// Copies local values only and leaves hasChanged alone; under a different parent the world
    /// pose will differ from src's.
    /// </summary>
    internal virtual void CopyPoseFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        PoseChanged();
    }

    // ---- local pose -----------------------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => GetLocalPosition();
        set
        {
            SetLocalPosition(value);
            PoseChanged();
            hasChanged = true;
        }
    }

    /// <summary>
    /// World pose code calls this rather than reading the field, so an override changes position,
    /// TransformPoint and the matrices together.
    /// </summary>
    private protected virtual Vector3 GetLocalPosition() => _localPosition;

    private protected virtual void SetLocalPosition(Vector3 value) => _localPosition = value;

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // Keeps the stored rotation at unit length, so repeated Rotate calls do not build up
            // rounding error in it.
            _localRotation = Quaternion.Normalize(value);
            PoseChanged();
            hasChanged = true;
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            PoseChanged();
            hasChanged = true;
        }
    }

    public Vector3 localEulerAngles
    {
        // Angles are derived from the quaternion, so reading them back may give another set that
        // means the same rotation.
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // ---- world pose -----------------------------------------------------------------------------------------

    public Vector3 position
    {
        // With a parent at (10, 0, 0) scaled by 2, a local (1, 0, 0) reads as (12, 0, 0); setting
        // (12, 0, 0) stores (12 - 10) / 2 = 1 again.
        get => _parent == null ? GetLocalPosition() : _parent.TransformPoint(GetLocalPosition());
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The parent's rotation goes on the left, as quaternion products apply right to left; the
        // setter undoes it with the inverse on the same side.
        get => _parent == null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it is exact only while no rotated
    /// ancestor skews the result.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s = Vector3.Scale(s, p._localScale);
            return s;
        }
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        // Replaces the whole rotation with the one turning the world axis onto value, so any
        // earlier roll about that axis is lost.
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPosition = p;
        localRotation = r;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // The parent's matrix multiplies from the left, so a point is taken through this
            // transform first and the root last.
            var m = Matrix4x4.TRS(GetLocalPosition(), _localRotation, _localScale);
            return _parent == null ? m : _parent.localToWorldMatrix * m;
        }
    }

    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Vector3 TransformPoint(Vector3 p)
    {
        // Scale, then rotate, then move, the same order as the matrix: with scale 2 at (1, 0, 0),
        // the point (3, 0, 0) becomes (7, 0, 0).
        var local = GetLocalPosition() + _localRotation * Vector3.Scale(_localScale, p);
        return _parent == null ? local : _parent.TransformPoint(local);
    }

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // The outermost parent is undone first, then this level's position, rotation and scale,
        // the exact reverse of TransformPoint.
        var inParent = _parent == null ? p : _parent.InverseTransformPoint(p);
        var v = Quaternion.Inverse(_localRotation) * (inParent - GetLocalPosition());
        return new Vector3(SafeDiv(v.x, _localScale.x), SafeDiv(v.y, _localScale.y), SafeDiv(v.z, _localScale.z));
    }

    /// <summary>
    /// Rotation only, so the length of d is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;

    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;

    /// <summary>
    /// Applies rotation and scale but no position, which suits offsets rather than points.
    /// </summary>
    public Vector3 TransformVector(Vector3 v)
    {
        var local = _localRotation * Vector3.Scale(_localScale, v);
        return _parent == null ? local : _parent.TransformVector(local);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        var inParent = _parent == null ? v : _parent.InverseTransformVector(v);
        var r = Quaternion.Inverse(_localRotation) * inParent;
        return new Vector3(SafeDiv(r.x, _localScale.x), SafeDiv(r.y, _localScale.y), SafeDiv(r.z, _localScale.z));
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Both branches move in world units; Self only turns the offset by this rotation, so scale
        // does not stretch the distance.
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform relativeTo) => position += relativeTo.TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Turns the offset from point, then the object itself by the same q. Half a turn about up
        // around the origin takes (1, 0, 0) to (-1, 0, 0).
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it was.
        if (d.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(d, worldUp);
    }
}
