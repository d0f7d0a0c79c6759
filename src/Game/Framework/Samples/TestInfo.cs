namespace Game.Framework.App;

/// <summary>The record of the utility class's scratch routines.</summary>
public class TestInfo
{
    public int id;
    public string name = "";
    public int gold;
}
