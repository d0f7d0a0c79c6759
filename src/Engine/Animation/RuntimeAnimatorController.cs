namespace Engine;

/// <summary>Base of the state-machine assets an animator plays.</summary>
public class RuntimeAnimatorController : Object
{
}
