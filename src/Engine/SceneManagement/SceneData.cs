/*
 * Holds the mutable state behind Scene values; the atomic counter gives its first instance 1,
 * leaving 0 to a Scene without data.
 */
namespace Engine.SceneManagement;

internal sealed class SceneData
{
    private static int s_handles;

    public SceneData(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle2 = Interlocked.Increment(ref s_handles);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle2 { get; }
    public bool Loaded { get; set; } = true;
    public List<GameObject> Roots { get; } = new();
    public Scene Handle => new(this);
}
