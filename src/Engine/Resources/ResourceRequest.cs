namespace Engine;

/// <summary>A load of a resource that completes in a later frame.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal Object? Result;

    public Object? asset => Result;
}
