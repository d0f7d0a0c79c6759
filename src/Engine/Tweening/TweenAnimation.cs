namespace Engine;

/// <summary>
/// A tween set up on an object in the editor. Its tween is built when the component starts (<see cref="tween"/>
/// is null before) and plays at once when <see cref="autoPlay"/> is set. Code plays and rewinds it, or all of an
/// object's animations at once (<see cref="PlayAll"/>, <see cref="RewindAll"/>). By default the tween is kept
/// after it completes (<see cref="autoKill"/> off) so it can be rewound and played again. The start, step and
/// completion events call methods bound by name; a rewind raises none of them.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationType animationType = TweenAnimationType.Move;

    /// <summary>The component animated; none animates this object (its transform, canvas group or graphic).</summary>
    public Component? target;

    /// <summary>End position, Euler angles or scale.</summary>
    public Vector3 endValueV3;

    /// <summary>End opacity.</summary>
    public float endValueFloat;

    public Color endValueColor = Color.white;
    public bool isRelative;
    public bool isFrom;
    public float duration = 1f;
    public float delay;
    public Ease easeType = Tweens.DefaultEase;

    /// <summary>-1 loops for ever.</summary>
    public int loops = 1;

    public LoopType loopType = LoopType.Restart;
    public RotateMode rotateMode = RotateMode.Fast;

    /// <summary>Runs in unscaled time, so it plays while the time scale is 0.</summary>
    public bool isIndependentUpdate;

    public bool autoPlay = true;
    public bool autoKill;
    public string id = "";

    public TweenEvent onStart = new();
    public TweenEvent onStepComplete = new();
    public TweenEvent onComplete = new();

    private Tween? _tween;

    /// <summary>The tween, once the component has started; null before.</summary>
    public Tween? tween => _tween;

    protected override void Start() => CreateTween();

    /// <summary>(Re)builds the tween from the fields; the previous one is killed.</summary>
    public void CreateTween()
    {
        if (_tween is { } old)
        {
            old.Kill();
            _tween = null;
        }
        if (Build() is not { } tw) return;
        tw.SetDelay(delay).SetEase(easeType).SetLoops(loops, loopType).SetUpdate(isIndependentUpdate).SetAutoKill(autoKill);
        if (!string.IsNullOrEmpty(id)) tw.SetId(id);
        if (isFrom) tw.From(isRelative);
        else if (isRelative) tw.SetRelative();
        tw.OnStart(_fireStart).OnStepComplete(_fireStep).OnComplete(_fireComplete);
        if (!autoPlay) tw.Pause();
        _tween = tw;
    }

    public void Play() => _tween?.Play();

    public void Pause() => _tween?.Pause();

    public void TogglePause() => _tween?.TogglePause();

    public void PlayForward() => _tween?.PlayForward();

    public void PlayBackwards() => _tween?.PlayBackwards();

    public void SmoothRewind() => _tween?.SmoothRewind();

    /// <summary>Back to the start, delay included, paused; raises no event.</summary>
    public void Rewind() => _tween?.Rewind(true);

    public void Restart() => _tween?.Restart(true);

    public void Complete() => _tween?.Complete();

    public void Kill() => _tween?.Kill();

    /// <summary>Plays the tween of every tween animation on the object; those not yet built are skipped.</summary>
    public static void PlayAll(GameObject gameObject)
    {
        var list = gameObject._components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is TweenAnimation a && !a._destroyed) a._tween?.Play();
    }

    /// <summary>Rewinds, delay included, the tween of every tween animation on the object; raises no event.</summary>
    public static void RewindAll(GameObject gameObject)
    {
        var list = gameObject._components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is TweenAnimation a && !a._destroyed) a._tween?.Rewind(true);
    }

    internal override void OnEngineDestroy() => _tween?.Kill();

    // Made with the component (when its screen is built), not when it is first shown.
    private readonly Action _fireStart;
    private readonly Action _fireStep;
    private readonly Action _fireComplete;

    public TweenAnimation()
    {
        _fireStart = FireStart;
        _fireStep = FireStep;
        _fireComplete = FireComplete;
    }

    private void FireStart() => onStart.Invoke();

    private void FireStep() => onStepComplete.Invoke();

    private void FireComplete() => onComplete.Invoke();

    private Tween? Build()
    {
        Component on = target != null ? target! : this;
        var t = on.transform;
        switch (animationType)
        {
            case TweenAnimationType.Move: return t.TweenMove(endValueV3, duration);
            case TweenAnimationType.LocalMove: return t.TweenLocalMove(endValueV3, duration);
            case TweenAnimationType.Rotate: return t.TweenRotate(endValueV3, duration, rotateMode);
            case TweenAnimationType.LocalRotate: return t.TweenLocalRotate(endValueV3, duration, rotateMode);
            case TweenAnimationType.Scale: return t.TweenScale(endValueV3, duration);
            case TweenAnimationType.Fade:
                var alpha = FadeTarget(on);
                if (alpha != null) return alpha.TweenFade(endValueFloat, duration);
                var tint = on as IColorTarget ?? on.GetComponent<IColorTarget>();
                if (tint != null) return tint.TweenFade(endValueFloat, duration);
                break;
            case TweenAnimationType.Color:
                var graphic = on as IColorTarget ?? on.GetComponent<IColorTarget>();
                if (graphic != null) return graphic.TweenColor(endValueColor, duration);
                break;
            default:
                return null;
        }
        Debug.LogWarning($"Tween animation on '{name}': {on.GetType().Name} has nothing to {animationType}; no tween was made.");
        return null;
    }

    /// <summary>
    /// What a fade drives: the target itself when it has an opacity, else the object's canvas group, which fades
    /// everything drawn under it, else the object's own graphic.
    /// </summary>
    private static IAlphaTarget? FadeTarget(Component on)
    {
        if (on is IAlphaTarget own) return own;
        var group = on.GetComponent<CanvasGroup>();
        if (group != null) return group;
        return on.GetComponent<IAlphaTarget>();
    }
}
