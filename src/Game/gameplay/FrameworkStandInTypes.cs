using Engine;

namespace Game.Gameplay;

/// <summary>Stand-in for the framework's cheat flag until it is in this branch.</summary>
public sealed class BF_CheatKey : BF_Singleton_SceneBehaviour<BF_CheatKey>
{
    public bool isFlyingMode;
}

/// <summary>Stand-in for the framework's character component until it is in this branch.</summary>
public sealed class BF_Character : Behaviour
{
    public tbl_character tblCharacter;
}
