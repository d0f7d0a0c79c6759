namespace BF;

/// <summary>The framework's analytics component; it has nothing of its own and nothing creates it.</summary>
public sealed class BF_Analytics : BF_Singleton_SceneBehaviour<BF_Analytics>
{
}
