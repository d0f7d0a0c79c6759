namespace BF;

/// <summary>The save-data sample's record, saved locally and to the cloud save.</summary>
[Serializable]
public class MyObject
{
    public string str = "myData";
    public int score;
}
