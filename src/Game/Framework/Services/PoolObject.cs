using Engine;

namespace Game.Framework.Services;

/// <summary>Marks a pooled object; nothing reads or writes its fields.</summary>
public sealed class PoolObject : Behaviour
{
    public string poolName = "";
    public bool isPooled;
}
