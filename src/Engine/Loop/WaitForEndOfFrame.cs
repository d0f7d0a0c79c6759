namespace Engine;

/// <summary>Resumes in the end-of-frame phase, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
