using Engine;

namespace Game.Gameplay;

/// <summary>A developer scene component: three empty map records and their indexes in the log. No shipped flow enters its scene.</summary>
public sealed class QL_TestScene : Behaviour
{
    public List<QL_MapData>? stringList;

    protected override void Start()
    {
        stringList = new List<QL_MapData>
        {
            new() { mapIndex = 1 },
            new() { mapIndex = 2 },
            new() { mapIndex = 3 },
        };
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Debug.Log("Count : " + stringList.Count.ToString(inv));
        for (var i = 0; i < 3; i++) Debug.Log(i.ToString(inv) + " : " + stringList[i].mapIndex.ToString(inv));
    }
}
