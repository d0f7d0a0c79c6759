namespace Engine;

public static class InputStateExtensions
{
    /// <summary>The input of this engine, for hosts and tests to write between frames.</summary>
    public static InputState Input(this EngineContext engine) => InputState.Of(engine);
}
