namespace Engine;

/// <summary>
/// The immediate-mode GUI of one engine. Nothing is drawn: each call is recorded, and the record of the last
/// pass can be read. Once per frame, after LateUpdate, every enabled behaviour that defines a method
/// <c>void OnGUI()</c> (any visibility, no parameters) has it called, in the order they were enabled; that is a
/// pass. Buttons answer false and toggles keep their value unless a press has been scripted for their text.
/// </summary>
public sealed class ImmediateGuiState : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly List<GuiCall> _calls = new();
    private readonly List<Handler> _handlers = new();
    private readonly HashSet<Behaviour> _handlerSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _presses = new();
    private bool _inPass;

    private readonly struct Handler
    {
        public Handler(Behaviour owner, Action call)
        {
            Owner = owner;
            Call = call;
        }

        public Behaviour Owner { get; }
        public Action Call { get; }
    }

    private ImmediateGuiState(EngineContext engine) => _engine = engine;

    public static ImmediateGuiState Of(EngineContext engine) => engine.Loop.GetOrAdd(static e => new ImmediateGuiState(e));

    public FrameOrder Order => FrameOrder.ImmediateGui;

    public FramePhases Phases => FramePhases.AfterLateUpdate;

    // ---- GUI state -----------------------------------------------------------------------------------------

    public Color color { get; set; } = Color.white;
    public Color contentColor { get; set; } = Color.white;
    public Color backgroundColor { get; set; } = Color.white;
    public bool enabled { get; set; } = true;
    public bool changed { get; set; }
    public int depth { get; set; }
    public GUISkin? skin { get; set; }

    internal int Nesting;
    internal int WindowId = -1;

    /// <summary>The calls of the last pass (or of <see cref="Record"/>), in order.</summary>
    public IReadOnlyList<GuiCall> Calls => _calls;

    /// <summary>Behaviours whose OnGUI is called each frame.</summary>
    public int HandlerCount => _handlers.Count;

    /// <summary>Runs the drawing code as one pass of its own and answers its record.</summary>
    public IReadOnlyList<GuiCall> Record(Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        BeginPass();
        RunGuarded(draw, null);
        _inPass = false;
        return _calls;
    }

    /// <summary>Scripts one press: the next button (or toggle) whose text equals the label is pressed.</summary>
    public void Press(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        _presses.Add(label);
    }

    public int PendingPresses => _presses.Count;

    internal bool TakePress(string? label)
    {
        if (label == null || _presses.Count == 0) return false;
        var i = _presses.IndexOf(label);
        if (i < 0) return false;
        _presses.RemoveAt(i);
        return true;
    }

    internal void Add(GuiCallKind kind, string? text, string? tooltip, Rect rect, bool value)
        => _calls.Add(new GuiCall(kind, text, tooltip, rect, value, WindowId, Nesting, color, contentColor, backgroundColor));

    // ---- OnGUI passes ---------------------------------------------------------------------------------------

    /// <summary>Called by the lifecycle when a behaviour becomes enabled.</summary>
    internal static void NoteEnabled(EngineContext engine, Behaviour b)
    {
        var method = MethodLookup.Find(b.GetType(), "OnGUI", result: typeof(void));
        if (method == null) return;
        var state = Of(engine);
        if (!state._handlerSet.Add(b)) return;
        state._handlers.Add(new Handler(b, method.CreateDelegate<Action>(b)));
    }

    private void BeginPass()
    {
        _calls.Clear();
        _inPass = true;
        color = Color.white;
        contentColor = Color.white;
        backgroundColor = Color.white;
        enabled = true;
        changed = false;
        Nesting = 0;
        WindowId = -1;
    }

    public void AfterLateUpdate()
    {
        if (_inPass) return;
        if (_handlers.Count == 0)
        {
            // No pass this frame: calls made outside one are not kept beyond it.
            _calls.Clear();
            return;
        }
        BeginPass();
        var dropped = false;
        // Index loop: an OnGUI may enable further behaviours.
        for (var i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            if (h.Owner._destroyed || !h.Owner._enabledNow)
            {
                dropped = true;
                continue;
            }
            RunGuarded(h.Call, h.Owner);
        }
        _inPass = false;
        if (dropped) DropDisabled();
    }

    private void RunGuarded(Action call, Behaviour? owner)
    {
        Nesting = 0;
        WindowId = -1;
        try
        {
            call();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        if (Nesting != 0)
        {
            var who = owner is not null ? owner.GetType().Name : "GUI code";
            _engine.Log.Write(LogType.Error, $"{who}: GUI groups were not closed (depth {Nesting}) at the end of the pass.");
            Nesting = 0;
        }
    }

    private void DropDisabled()
    {
        for (var i = _handlers.Count - 1; i >= 0; i--)
        {
            var b = _handlers[i].Owner;
            if (b._destroyed || !b._enabledNow)
            {
                _handlers.RemoveAt(i);
                _handlerSet.Remove(b);
            }
        }
    }
}
