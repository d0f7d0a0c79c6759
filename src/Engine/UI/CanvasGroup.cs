namespace Engine;

/// <summary>
/// Transparency and input settings for a subtree. Groups nest: alphas multiply, and interactable and
/// blocksRaycasts must hold on every enclosing group, up to and including the first one that ignores its
/// parent groups. A disabled group counts for nothing.
/// </summary>
[DisallowMultipleComponent]
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Changed();
        }
    }

    /// <summary>False lets raycasts pass through every graphic of the subtree.</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            Changed();
        }
    }

    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            Changed();
        }
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    private void Changed()
    {
        if (_gameObject is null || !_gameObject._activeInHierarchy) return;
        UiSystem.NotifyCanvasGroupChanged(transform);
    }

    /// <summary>The combined state of the enabled groups on and above <paramref name="start"/>.</summary>
    internal static void Inherited(Transform? start, out float alpha, out bool blocks, out bool interactable)
    {
        alpha = 1f;
        blocks = true;
        interactable = true;
        for (var t = start; t is not null; t = t._parent)
        {
            var comps = t._gameObject._components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g._enabled || g._destroyed) continue;
                alpha *= g._alpha;
                blocks &= g._blocksRaycasts;
                interactable &= g._interactable;
                if (g._ignoreParentGroups) return;
            }
        }
    }

    /// <summary>Applies the groups on one object to the state inherited from above it.</summary>
    internal static void Apply(GameObject go, ref float alpha, ref bool blocks, ref bool interactable)
    {
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g._enabled || g._destroyed) continue;
            if (g._ignoreParentGroups)
            {
                alpha = g._alpha;
                blocks = g._blocksRaycasts;
                interactable = g._interactable;
            }
            else
            {
                alpha *= g._alpha;
                blocks &= g._blocksRaycasts;
                interactable &= g._interactable;
            }
        }
    }
}
