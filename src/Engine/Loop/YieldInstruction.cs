namespace Engine;

/// <summary>Base of the values a routine can yield to wait on something.</summary>
public class YieldInstruction
{
}
