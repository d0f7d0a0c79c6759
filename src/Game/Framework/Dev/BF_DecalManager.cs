namespace Game.Framework.App;

/// <summary>Holds nothing and does nothing; scenes may carry it.</summary>
public sealed class BF_DecalManager : Engine.Behaviour
{
}
