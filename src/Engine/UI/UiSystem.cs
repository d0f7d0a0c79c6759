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
    public static UiSystem Of(EngineContext engine) => engine.Loop.GetSystem<UiSystem>() ?? Create(engine);

    private static UiSystem Create(EngineContext engine) => engine.Loop.GetOrAddSystem(() => new UiSystem(engine));

    internal static UiSystem Current => Of(EngineContext.Current);

    internal static UiSystem? CurrentOrNull
    {
        get
        {
            var e = EngineContext.CurrentOrNull;
            return e == null ? null : e.Loop.GetSystem<UiSystem>();
        }
    }

    public int Order => -100;

    public void BeginFrame() => UpdateRootCanvases();

    public void PhysicsStep(float dt)
    {
    }

    public void AfterUpdate() => AdvanceFades();

    public void AfterLateUpdate() => UpdateRootCanvases();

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

    // ---- presentation walk ---------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="into"/> with every active, enabled graphic in draw order.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        BuildSortRoots(false);
        var order = 0;
        for (var i = 0; i < _rootCount; i++)
        {
            var root = _roots[i]!;
            var start = root.transform;
            CanvasGroup.Inherited(start._parent, out var alpha, out _, out _);
            DrawWalk(start, root, alpha, NearestSelectable(start._parent), into, ref order);
        }
    }

    private static Selectable? NearestSelectable(Transform? t)
    {
        for (; t is not null; t = t._parent)
        {
            var s = t._gameObject.GetComponent<Selectable>();
            if (s is not null) return s;
        }
        return null;
    }

    private static void DrawWalk(Transform t, Canvas group, float alpha, Selectable? selectable, List<UiDrawItem> into, ref int order)
    {
        var go = t._gameObject;
        var blocks = true;
        var interactable = true;
        CanvasGroup.Apply(go, ref alpha, ref blocks, ref interactable);
        var own = go.GetComponent<Selectable>();
        if (own is not null) selectable = own;
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            var color = g.color * g.tintColor;
            color.a *= alpha;
            var image = g as Image;
            into.Add(new UiDrawItem
            {
                graphic = g,
                id = go.GetInstanceID(),
                drawOrder = order++,
                sortingOrder = group.sortingOrder,
                renderMode = group.rootCanvas.renderMode,
                kind = g.kind,
                worldRect = g.worldRect,
                color = color,
                text = (g as Text)?.text,
                spriteName = image?.spriteName,
                imageType = image is null ? Image.Type.Simple : image.type,
                fillAmount = image is null ? 1f : image.fillAmount,
                interactable = selectable is not null && selectable.IsInteractable(),
                raycastTarget = g.raycastTarget,
            });
        }
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child._gameObject._activeInHierarchy || StartsOwnGroup(child._gameObject)) continue;
            DrawWalk(child, group, alpha, selectable, into, ref order);
        }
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

    private int Raycast(Vector2 p, List<RaycastResult>? results, out RaycastResult first)
    {
        first = default;
        UpdateRootCanvases();
        BuildSortRoots(true);
        var found = 0;
        for (var i = _rootCount - 1; i >= 0; i--)
        {
            var root = _roots[i]!;
            var start = root.transform;
            CanvasGroup.Inherited(start._parent, out _, out var blocks, out _);
            if (RayWalk(start, root, blocks, p, results, ref first, ref found)) break;
        }
        return found;
    }

    /// <summary>Reverse draw order: the last child's subtree first, the object itself last. True = stop.</summary>
    private static bool RayWalk(Transform t, Canvas group, bool blocks, Vector2 p, List<RaycastResult>? results, ref RaycastResult first, ref int found)
    {
        var go = t._gameObject;
        var alpha = 1f;
        var interactable = true;
        CanvasGroup.Apply(go, ref alpha, ref blocks, ref interactable);
        var children = t._children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            var child = children[i];
            if (!child._gameObject._activeInHierarchy || StartsOwnGroup(child._gameObject)) continue;
            if (RayWalk(child, group, blocks, p, results, ref first, ref found)) return true;
        }
        if (!blocks) return false;
        var comps = go._components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || !g.raycastTarget || !g.isActiveAndEnabled || !g.Raycast(p)) continue;
            var hit = new RaycastResult
            {
                gameObject = go,
                index = found,
                sortingOrder = group.sortingOrder,
                screenPosition = p,
                worldPosition = new Vector3(p.x, p.y, 0f),
            };
            if (found == 0) first = hit;
            found++;
            if (results is null) return true;
            results.Add(hit);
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
