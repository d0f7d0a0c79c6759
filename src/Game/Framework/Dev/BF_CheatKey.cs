namespace Game.Framework.App;

/// <summary>Developer switch: while <see cref="isFlyingMode"/> is set, the robot's jet flight does not end by its timer.</summary>
public sealed class BF_CheatKey : BF_Singleton_SceneBehaviour<BF_CheatKey>
{
    public bool isFlyingMode;

    protected override void Start()
    {
    }

    public void Init()
    {
    }
}
