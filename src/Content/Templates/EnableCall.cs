using Engine;

namespace Content.Templates;

/// <summary>Runs its bindings each time its object is shown.</summary>
public sealed class EnableCall : Behaviour
{
    public UiEvent onEnable = new();

    protected override void OnEnable() => onEnable.Invoke();
}
