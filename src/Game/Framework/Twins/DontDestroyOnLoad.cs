using Engine;

namespace Harrowby;

/// <summary>Keeps its own object alive across scene loads once it has started.</summary>
public sealed class DontDestroyOnLoad : Behaviour
{
    protected override void Start() => Object.DontDestroyOnLoad(gameObject);
}
