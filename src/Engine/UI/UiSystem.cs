namespace Engine;

/// <summary>One graphic as the presentation sees it, in draw order.</summary>
public struct UiDrawItem
{
    public Graphic graphic;

    /// <summary>The graphic's object's instance id.</summary>
    public int id;

    /// <summary>Position in the whole UI's draw order (later draws on top).</summary>
    public int drawOrder;

    /// <summary>The sorting order of the canvas group it is drawn in.</summary>
    public int sortingOrder;

    public RenderMode renderMode;
    public UiGraphicKind kind;
    public Rect worldRect;

    /// <summary>Colour × tint, alpha multiplied by the enclosing canvas groups.</summary>
    public Color color;

    public string? text;
    public string? spriteName;
    public Image.Type imageType;
    public float fillAmount;

    /// <summary>The nearest selectable on or above the graphic accepts input.</summary>
    public bool interactable;

    public bool raycastTarget;

    /// <summary>The graphic's own rectangle (pivot at the origin) and where it lies on the screen.</summary>
    public Rect localRect;

    public UiMatrix2D matrix;

    /// <summary>Drawn only inside <see cref="clipRect"/> (screen pixels) when set.</summary>
    public bool clipped;

    public Rect clipRect;

    /// <summary>False for a mask's graphic that is not shown (it still takes raycasts).</summary>
    public bool drawn;
}

/// <summary>Carries a UI element's own space to the screen: screen = (m00 x + m01 y + tx, m10 x + m11 y + ty).</summary>
public struct UiMatrix2D
{
    public float m00, m01, m10, m11, tx, ty;

    public static UiMatrix2D Identity => new() { m00 = 1f, m11 = 1f };

    public readonly Vector2 Transform(Vector2 p) => new(m00 * p.x + m01 * p.y + tx, m10 * p.x + m11 * p.y + ty);

    /// <summary>The turn of the element's x axis, in degrees counter-clockwise.</summary>
    public readonly float rotation => MathF.Atan2(m10, m00) * (180f / MathF.PI);

    /// <summary>The lengths of the element's axes on the screen.</summary>
    public readonly Vector2 scale => new(MathF.Sqrt(m00 * m00 + m10 * m10), MathF.Sqrt(m01 * m01 + m11 * m11));
}

/// <summary>
/// The UI of one engine: its canvases (laid out for the screen each frame), its event systems, the running
/// cross-fades, and walks over the UI in draw order for raycasts and presentation. Draw order: canvas groups
/// (root canvases and nested canvases that override sorting) by sorting order, ties in the order they were
/// enabled; inside a group, a parent before its children and children in sibling order, so later siblings
/// draw on top. Nothing here allocates per frame.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _fading = new();
    internal readonly List<EventSystem> EventSystems = new();
    private Canvas?[] _roots = new Canvas?[8];
    private int _rootCount;
    private int _nextRegistration;

    private UiSystem(EngineContext engine) => _engine = engine;

    /// <summary>The UI of that engine, made on first use.</summary>
    public static UiSystem Of(EngineContext engine) => engine.Loop.GetOrAdd(static e => new UiSystem(e));

    internal static UiSystem Current => Of(EngineContext.Current);

    internal static UiSystem? CurrentOrNull
    {
        get
        {
            var e = EngineContext.CurrentOrNull;
            return e == null ? null : e.Loop.Find<UiSystem>();
        }
    }

    public FrameOrder Order => FrameOrder.Ui;

    public FramePhases Phases => FramePhases.BeginFrame | FramePhases.AfterUpdate | FramePhases.AfterLateUpdate;

    public void BeginFrame()
    {
        UpdateRootCanvases();
        Layouts.RebuildDirty();
        FeedPointers();
    }

    /// <summary>This frame's mouse, touches and submit key, from the input state, to the current event system.</summary>
    private void FeedPointers()
    {
        var input = _engine.Loop.Find<InputState>();
        var es = CurrentEventSystem;
        if (input is null || es is null || !es.isActiveAndEnabled) return;
        if (input.MouseUsed)
        {
            es.ProcessPointer(-1, input.MousePosition, input.GetMouseButton(0));
            if (input.MouseScrollDelta != Vector2.zero) es.Scroll(-1, input.MouseScrollDelta);
        }
        var touches = input.Touches;
        for (var i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            switch (t.phase)
            {
                case TouchPhase.Ended:
                    es.ProcessPointer(t.fingerId, t.position, false);
                    es.RemovePointer(t.fingerId);
                    break;
                case TouchPhase.Canceled:
                    es.RemovePointer(t.fingerId);
                    break;
                default:
                    es.ProcessPointer(t.fingerId, t.position, true);
                    break;
            }
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) es.Submit();
    }

    public void AfterUpdate() => AdvanceFades();

    public void AfterLateUpdate()
    {
        UpdateRootCanvases();
        Layouts.RebuildDirty();
    }

    /// <summary>The layouts waiting for a rebuild and the layout controllers of this UI.</summary>
    internal LayoutScheduler Layouts { get; } = new();

    /// <summary>How many layout rebuilds ran so far.</summary>
    public int LayoutRebuildCount => Layouts.RebuildCount;

    /// <summary>A child of <paramref name="parent"/> came, went, moved or changed its active state.</summary>
    internal static void ChildrenChanged(Transform? parent)
    {
        if (parent is not RectTransform) return;
        CurrentOrNull?.Layouts.ChildrenChanged(parent);
    }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public EventSystem? CurrentEventSystem => EventSystems.Count > 0 ? EventSystems[0] : null;

    internal Vector2 ScreenSize
    {
        get
        {
            var d = _engine.Device;
            return new Vector2(Math.Max(1, d.ScreenWidth), Math.Max(1, d.ScreenHeight));
        }
    }

    internal double UnscaledTime => _engine.Time.unscaledTimeAsDouble;

    internal float ScreenDpi => _engine.Device.ScreenDpi > 0 ? _engine.Device.ScreenDpi : 420f;

    // ---- canvases ------------------------------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._registration = _nextRegistration++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Sizes every root screen-space canvas for the screen (its scaler first).</summary>
    public void UpdateRootCanvases()
    {
        for (var i = 0; i < _canvases.Count; i++) UpdateRootCanvas(_canvases[i]);
    }

    internal void UpdateRootCanvas(Canvas c)
    {
        if (!c.isActiveAndEnabled || c.renderMode == RenderMode.WorldSpace || !c.isRootCanvas) return;
        var scaler = c._gameObject.GetComponent<CanvasScaler>();
        var screen = ScreenSize;
        if (scaler is not null && scaler.isActiveAndEnabled) scaler.Handle(c, screen.x, screen.y, ScreenDpi);
        LayoutRootCanvas(c);
    }

    /// <summary>Makes the canvas cover the screen: size = screen / scale, world units = screen pixels.</summary>
    internal void LayoutRootCanvas(Canvas c)
    {
        if (!c.isActiveAndEnabled || c.renderMode == RenderMode.WorldSpace || !c.isRootCanvas) return;
        if (c.transform is not RectTransform rt) return;
        var screen = ScreenSize;
        var s = c.scaleFactor;
        var size = new Vector2(screen.x / s, screen.y / s);
        var pivot = rt.pivot;
        var position = new Vector3(pivot.x * screen.x, pivot.y * screen.y, 0f);
        var parent = rt._parent;
        if (parent is null)
        {
            if (!rt.sizeDelta.Equals(size)) rt.sizeDelta = size;
            if (!rt.localScale.Equals(new Vector3(s, s, s))) rt.localScale = new Vector3(s, s, s);
            if (!rt.localRotation.Equals(Quaternion.identity)) rt.localRotation = Quaternion.identity;
            if (!rt.localPosition.Equals(position)) rt.localPosition = position;
            return;
        }
        // Under another object the canvas still covers the screen, whatever its parent's pose.
        if (parent is RectTransform)
        {
            var mid = new Vector2(0.5f, 0.5f);
            if (!rt.anchorMin.Equals(mid)) rt.anchorMin = mid;
            if (!rt.anchorMax.Equals(mid)) rt.anchorMax = mid;
        }
        if (!rt.sizeDelta.Equals(size)) rt.sizeDelta = size;
        rt.rotation = Quaternion.identity;
        var ps = parent.lossyScale;
        rt.localScale = new Vector3(SafeDiv(s, ps.x), SafeDiv(s, ps.y), SafeDiv(s, ps.z));
        rt.position = position;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Fills <paramref name="into"/> with the enabled canvases that start a draw group, in draw order.</summary>
    public void GetCanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        BuildSortRoots(false);
        for (var i = 0; i < _rootCount; i++) into.Add(_roots[i]!);
    }

    private void BuildSortRoots(bool screenOnly)
    {
        _rootCount = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !ReferenceEquals(c.SortRoot, c)) continue;
            if (screenOnly && c.rootCanvas.renderMode == RenderMode.WorldSpace) continue;
            if (_rootCount == _roots.Length) Array.Resize(ref _roots, _roots.Length * 2);
            // Insertion keeps equal orders in enable order.
            var k = _rootCount++;
            while (k > 0 && Before(c, _roots[k - 1]!))
            {
                _roots[k] = _roots[k - 1];
                k--;
            }
            _roots[k] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a._registration < b._registration;

    private static bool StartsOwnGroup(GameObject go)
    {
        var c = go.GetComponent<Canvas>();
        return c is not null && c._enabled && c.overrideSorting;
    }

    // ---- walks ---------------------------------------------------------------------------------------------

    /// <summary>Where one node of a walk lies: its world placement and its own rectangle.</summary>
    private struct Space
    {
        public UiAffine World;
        public Rect Rect;
        public bool IsRect;
    }

    private static Space StartSpace(Transform t)
    {
        var s = new Space { World = WorldOf(t) };
        if (t is RectTransform rt)
        {
            s.Rect = rt.rect;
            s.IsRect = true;
        }
        return s;
    }

    private static UiAffine WorldOf(Transform t)
    {
        var local = UiAffine.TRS(t.localPosition, t._localRotation, t._localScale);
        return t._parent is null ? local : UiAffine.Multiply(WorldOf(t._parent), local);
    }

    /// <summary>The child's placement from its parent's, in constant time (the rectangle layout of RectTransform).</summary>
    private static Space ChildSpace(in Space parent, Transform t)
    {
        var s = new Space();
        Vector3 local;
        if (t is RectTransform rt)
        {
            s.IsRect = true;
            if (parent.IsRect)
            {
                var pr = parent.Rect;
                var psize = pr.size;
                var amin = rt.anchorMin;
                var amax = rt.anchorMax;
                var pivot = rt.pivot;
                var size = Vector2.Scale(amax - amin, psize) + rt.sizeDelta;
                s.Rect = new Rect(-pivot.x * size.x, -pivot.y * size.y, size.x, size.y);
                var min = pr.min + Vector2.Scale(amin, psize);
                var max = pr.min + Vector2.Scale(amax, psize);
                var r = min + Vector2.Scale(max - min, pivot) + rt.anchoredPosition;
                local = new Vector3(r.x, r.y, t._localPosition.z);
            }
            else
            {
                s.Rect = rt.rect;
                local = rt.localPosition;
            }
        }
        else
        {
            local = t._localPosition;
        }
        var q = t._localRotation;
        var scale = t._localScale;
        // Most UI elements are neither rotated nor scaled: a translation is all it takes.
        if (q.x == 0f && q.y == 0f && q.z == 0f && scale.x == 1f && scale.y == 1f && scale.z == 1f) s.World = UiAffine.Translated(parent.World, local);
        else s.World = UiAffine.Multiply(parent.World, UiAffine.TRS(local, q, scale));
        return s;
    }

    private static Rect WorldRect(in Space s) => WorldRect(s.World, s.Rect);

    private static Rect WorldRect(in UiAffine world, Rect r)
    {
        var a = world.Point(new Vector3(r.xMin, r.yMin, 0f));
        var b = world.Point(new Vector3(r.xMin, r.yMax, 0f));
        var c = world.Point(new Vector3(r.xMax, r.yMax, 0f));
        var d = world.Point(new Vector3(r.xMax, r.yMin, 0f));
        return Rect.MinMaxRect(
            MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)),
            MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)),
            MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)),
            MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)));
    }

    private static bool Contains(in Space s, Vector2 screenPoint) => s.IsRect && Contains(s.World, s.Rect, screenPoint);

    private static bool Contains(in UiAffine world, Rect rect, Vector2 screenPoint)
    {
        if (!UiAffine.TryInverse(world, out var inverse)) return false;
        var local = inverse.Point(new Vector3(screenPoint.x, screenPoint.y, 0f));
        return rect.Contains(new Vector2(local.x, local.y));
    }

    // ---- presentation walk ---------------------------------------------------------------------------------

    private struct DrawContext
    {
        public Canvas Group;
        public RenderMode Mode;
        public List<UiDrawItem> Into;
        public int Order;
    }

    /// <summary>Fills <paramref name="into"/> with every active, enabled graphic in draw order.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        BuildSortRoots(false);
        var ctx = new DrawContext { Into = into };
        for (var i = 0; i < _rootCount; i++)
        {
            var root = _roots[i]!;
            var start = root.transform;
            ctx.Group = root;
            ctx.Mode = root.rootCanvas.renderMode;
            CanvasGroup.Inherited(start._parent, out var alpha, out _, out var interactable);
            var selectable = NearestSelectable(start._parent, out var selectableInteractable);
            var space = StartSpace(start);
            var clipped = InheritedClip(start._parent, out var clip);
            DrawWalk(start, space, alpha, interactable, selectable is not null, selectableInteractable, clipped, clip, ref ctx);
        }
    }

    private static Selectable? NearestSelectable(Transform? t, out bool interactable)
    {
        for (; t is not null; t = t._parent)
        {
            var s = t._gameObject.GetComponent<Selectable>();
            if (s is null) continue;
            interactable = s.IsInteractable();
            return s;
        }
        interactable = false;
        return null;
    }

    private static void DrawWalk(Transform t, in Space space, float alpha, bool groupsInteractable, bool hasSelectable, bool selectableInteractable,
        bool clipped, Rect clip, ref DrawContext ctx)
    {
        var go = t._gameObject;
        var blocks = true;
        CanvasGroup.Apply(go, ref alpha, ref blocks, ref groupsInteractable);
        var own = go.GetComponent<Selectable>();
        if (own is not null)
        {
            hasSelectable = true;
            selectableInteractable = own.interactable && groupsInteractable;
        }
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            var color = g.color * g.tintColor;
            color.a *= alpha;
            var image = g as Image;
            ctx.Into.Add(new UiDrawItem
            {
                graphic = g,
                id = go.GetInstanceID(),
                drawOrder = ctx.Order++,
                sortingOrder = ctx.Group.sortingOrder,
                renderMode = ctx.Mode,
                kind = g.kind,
                worldRect = WorldRect(space),
                color = color,
                text = g is Text text ? text.text : null,
                spriteName = image is null ? null : image.spriteName,
                imageType = image is null ? Image.Type.Simple : image.type,
                fillAmount = image is null ? 1f : image.fillAmount,
                interactable = hasSelectable && selectableInteractable,
                raycastTarget = g.raycastTarget,
                localRect = space.Rect,
                matrix = new UiMatrix2D { m00 = space.World.m00, m01 = space.World.m01, m10 = space.World.m10, m11 = space.World.m11, tx = space.World.m03, ty = space.World.m13 },
                clipped = clipped,
                clipRect = clip,
                drawn = !HidesOwnGraphic(go, g),
            });
        }
        if (space.IsRect && ClipOf(t, space.Rect, out var ownClip))
        {
            var world = WorldRect(space.World, ownClip);
            clip = clipped ? Intersect(clip, world) : world;
            clipped = true;
        }
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child._gameObject._activeInHierarchy || StartsOwnGroup(child._gameObject)) continue;
            var childSpace = ChildSpace(space, child);
            DrawWalk(child, childSpace, alpha, groupsInteractable, hasSelectable, selectableInteractable, clipped, clip, ref ctx);
        }
    }

    // ---- clipping ------------------------------------------------------------------------------------------

    /// <summary>
    /// Whether the object clips its subtree, and to which rectangle of its own space: a rect mask (less its
    /// padding), a mask with an enabled graphic, and a scroll view's viewport (the scroll view itself without one).
    /// </summary>
    private static bool ClipOf(Transform t, Rect rect, out Rect local)
    {
        local = rect;
        var comps = t._gameObject._components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectMask2D m when m.isActiveAndEnabled:
                    var p = m.padding;
                    local = Rect.MinMaxRect(rect.xMin + p.x, rect.yMin + p.y, rect.xMax - p.z, rect.yMax - p.w);
                    return true;
                case Mask mask when mask.MaskEnabled():
                    return true;
                case ScrollRect sr when sr.isActiveAndEnabled && (sr.viewport is null || sr.viewport._destroyed || ReferenceEquals(sr.viewport, t)):
                    return true;
            }
        }
        var parent = t._parent;
        if (parent is null) return false;
        var pcomps = parent._gameObject._components;
        for (var i = 0; i < pcomps.Count; i++)
            if (pcomps[i] is ScrollRect sr && sr.isActiveAndEnabled && ReferenceEquals(sr.viewport, t)) return true;
        return false;
    }

    private static bool HidesOwnGraphic(GameObject go, Graphic g)
    {
        var mask = go.GetComponent<Mask>();
        return mask is not null && !mask.showMaskGraphic && mask.MaskEnabled() && ReferenceEquals(mask.graphic, g);
    }

    /// <summary>The clip that the objects above <paramref name="t"/> put on it (a nested canvas that sorts alone).</summary>
    private static bool InheritedClip(Transform? t, out Rect clip)
    {
        clip = default;
        var clipped = false;
        for (; t is not null; t = t._parent)
        {
            if (t is not RectTransform rt) continue;
            var r = rt.rect;
            if (!ClipOf(t, r, out var local)) continue;
            var world = WorldRect(WorldOf(t), local);
            clip = clipped ? Intersect(clip, world) : world;
            clipped = true;
        }
        return clipped;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    // ---- raycasts ------------------------------------------------------------------------------------------

    /// <summary>Every raycast target under the screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Raycast(screenPoint, results, out _);
    }

    /// <summary>The topmost raycast target under the screen point.</summary>
    public bool RaycastFirst(Vector2 screenPoint, out RaycastResult hit) => Raycast(screenPoint, null, out hit) > 0;

    private struct RayContext
    {
        public Vector2 Point;
        public Canvas Group;
        public List<RaycastResult>? Results;
        public RaycastResult First;
        public int Found;
    }

    private int Raycast(Vector2 p, List<RaycastResult>? results, out RaycastResult first)
    {
        UpdateRootCanvases();
        Layouts.RebuildDirty();
        BuildSortRoots(true);
        var ctx = new RayContext { Point = p, Results = results };
        for (var i = _rootCount - 1; i >= 0; i--)
        {
            var root = _roots[i]!;
            var start = root.transform;
            ctx.Group = root;
            CanvasGroup.Inherited(start._parent, out _, out var blocks, out _);
            if (InheritedClip(start._parent, out var clip) && !clip.Contains(p)) continue;
            if (RayWalk(start, StartSpace(start), blocks, ref ctx)) break;
        }
        first = ctx.First;
        return ctx.Found;
    }

    /// <summary>Reverse draw order: the last child's subtree first, the object itself last. True = stop.</summary>
    private static bool RayWalk(Transform t, in Space space, bool blocks, ref RayContext ctx)
    {
        var go = t._gameObject;
        var alpha = 1f;
        var interactable = true;
        CanvasGroup.Apply(go, ref alpha, ref blocks, ref interactable);
        var children = t._children;
        // A clipping object hides its subtree outside its clip rectangle from raycasts too.
        var clippedOut = space.IsRect && ClipOf(t, space.Rect, out var clip) && !Contains(space.World, clip, ctx.Point);
        for (var i = clippedOut ? -1 : children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            var child = children[i];
            if (!child._gameObject._activeInHierarchy || StartsOwnGroup(child._gameObject)) continue;
            var childSpace = ChildSpace(space, child);
            if (RayWalk(child, childSpace, blocks, ref ctx)) return true;
        }
        if (!blocks) return false;
        var comps = go._components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || !g.raycastTarget || !g.isActiveAndEnabled || !Contains(space, ctx.Point)) continue;
            var hit = new RaycastResult
            {
                gameObject = go,
                index = ctx.Found,
                sortingOrder = ctx.Group.sortingOrder,
                screenPosition = ctx.Point,
                worldPosition = new Vector3(ctx.Point.x, ctx.Point.y, 0f),
            };
            if (ctx.Found == 0) ctx.First = hit;
            ctx.Found++;
            if (ctx.Results is null) return true;
            ctx.Results.Add(hit);
        }
        return false;
    }

    // ---- canvas groups -------------------------------------------------------------------------------------

    /// <summary>Tells the UI behaviours under <paramref name="t"/> that an enclosing group changed.</summary>
    internal static void NotifyCanvasGroupChanged(Transform t)
    {
        var comps = t._gameObject._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIBehaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                b.CallOnCanvasGroupChanged();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child._gameObject._activeInHierarchy) NotifyCanvasGroupChanged(child);
        }
    }

    // ---- cross-fades ---------------------------------------------------------------------------------------

    /// <summary>How many graphics are cross-fading now.</summary>
    public int ActiveFadeCount => _fading.Count;

    internal void AddFade(Graphic g)
    {
        if (g._fadeSlot >= 0) return;
        g._fadeSlot = _fading.Count;
        _fading.Add(g);
    }

    internal void RemoveFade(Graphic g)
    {
        var slot = g._fadeSlot;
        if (slot < 0 || slot >= _fading.Count || !ReferenceEquals(_fading[slot], g)) return;
        var last = _fading.Count - 1;
        var moved = _fading[last];
        _fading[slot] = moved;
        moved._fadeSlot = slot;
        _fading.RemoveAt(last);
        g._fadeSlot = -1;
    }

    private void AdvanceFades()
    {
        var time = _engine.Time;
        var dt = time.deltaTime;
        var udt = time.unscaledDeltaTime;
        // Walking down: a finished fade swaps in the last one, which has already had its step.
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            if (i >= _fading.Count) continue;
            var g = _fading[i];
            if (g._destroyed || g.AdvanceFade(dt, udt)) RemoveFade(g);
        }
    }
}

/// <summary>An affine placement (rotation and scale, then translation) without the cost of a 4×4 matrix.</summary>
internal struct UiAffine
{
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;

    public static UiAffine Identity => new() { m00 = 1f, m11 = 1f, m22 = 1f };

    /// <summary>Translation × rotation × scale, as a transform places its children.</summary>
    public static UiAffine TRS(Vector3 p, Quaternion q, Vector3 s)
    {
        float x = q.x, y = q.y, z = q.z, w = q.w;
        var n = x * x + y * y + z * z + w * w;
        if (n != 1f && n > 0f)
        {
            var inv = 1f / MathF.Sqrt(n);
            x *= inv;
            y *= inv;
            z *= inv;
            w *= inv;
        }
        return new UiAffine
        {
            m00 = (1f - 2f * (y * y + z * z)) * s.x, m01 = 2f * (x * y - w * z) * s.y, m02 = 2f * (x * z + w * y) * s.z, m03 = p.x,
            m10 = 2f * (x * y + w * z) * s.x, m11 = (1f - 2f * (x * x + z * z)) * s.y, m12 = 2f * (y * z - w * x) * s.z, m13 = p.y,
            m20 = 2f * (x * z - w * y) * s.x, m21 = 2f * (y * z + w * x) * s.y, m22 = (1f - 2f * (x * x + y * y)) * s.z, m23 = p.z,
        };
    }

    public static UiAffine Multiply(in UiAffine a, in UiAffine b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23,
    };

    /// <summary>This placement moved by <paramref name="local"/> in its own space.</summary>
    public static UiAffine Translated(in UiAffine a, Vector3 local)
    {
        var r = a;
        r.m03 += a.m00 * local.x + a.m01 * local.y + a.m02 * local.z;
        r.m13 += a.m10 * local.x + a.m11 * local.y + a.m12 * local.z;
        r.m23 += a.m20 * local.x + a.m21 * local.y + a.m22 * local.z;
        return r;
    }

    public readonly Vector3 Point(Vector3 p)
        => new(m00 * p.x + m01 * p.y + m02 * p.z + m03, m10 * p.x + m11 * p.y + m12 * p.z + m13, m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>False when the placement squashes space flat (a zero scale).</summary>
    public static bool TryInverse(in UiAffine a, out UiAffine inverse)
    {
        var c00 = a.m11 * a.m22 - a.m12 * a.m21;
        var c01 = a.m12 * a.m20 - a.m10 * a.m22;
        var c02 = a.m10 * a.m21 - a.m11 * a.m20;
        var det = a.m00 * c00 + a.m01 * c01 + a.m02 * c02;
        if (MathF.Abs(det) < 1e-20f)
        {
            inverse = default;
            return false;
        }
        var d = 1f / det;
        var r = new UiAffine
        {
            m00 = c00 * d,
            m01 = (a.m02 * a.m21 - a.m01 * a.m22) * d,
            m02 = (a.m01 * a.m12 - a.m02 * a.m11) * d,
            m10 = c01 * d,
            m11 = (a.m00 * a.m22 - a.m02 * a.m20) * d,
            m12 = (a.m02 * a.m10 - a.m00 * a.m12) * d,
            m20 = c02 * d,
            m21 = (a.m01 * a.m20 - a.m00 * a.m21) * d,
            m22 = (a.m00 * a.m11 - a.m01 * a.m10) * d,
        };
        r.m03 = -(r.m00 * a.m03 + r.m01 * a.m13 + r.m02 * a.m23);
        r.m13 = -(r.m10 * a.m03 + r.m11 * a.m13 + r.m12 * a.m23);
        r.m23 = -(r.m20 * a.m03 + r.m21 * a.m13 + r.m22 * a.m23);
        inverse = r;
        return true;
    }
}
