/*
 * Numbers three states from zero, making Ready the default value.
 */
namespace Game.Framework.Samples;

public enum eMultiState
{
    Ready = 0,
    Game = 1,
    Result = 2,
}
