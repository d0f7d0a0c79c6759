namespace TorvaneGames.Utility;

public partial class PrefabSystem
{
    /// <summary>A catalogue list as data.</summary>
    [Serializable]
    public class PrefabDescDataList
    {
        public List<PrefabDesc> list { get; set; } = new();
    }
}
