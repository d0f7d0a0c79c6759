namespace TorvaneGames.Utility;

public partial class PrefabSystem
{
    /// <summary>One catalogue entry: a template's name and the resource folder that holds it.</summary>
    [Serializable]
    public class PrefabDesc
    {
        public string PrefabName { get; set; } = "";

        public string Path { get; set; } = "";

        /// <summary>Carried with the entry; the catalogue itself does not read it.</summary>
        public int LimitAmount { get; set; }

        internal string GetFullPath() => Path + "/" + PrefabName;
    }
}
