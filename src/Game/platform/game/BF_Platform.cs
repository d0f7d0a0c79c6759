using System.Collections;
using Engine;

namespace Game.Platform;

/// <summary>
/// The framework's platform facade. Its cloud pair reaches no outside service: a save keeps the text and the
/// result action, a load keeps the listener, and neither ever calls back.
/// </summary>
public sealed class BF_Platform : BF_Singleton_SceneBehaviour<BF_Platform>
{
    /// <summary>The last text handed to <see cref="SaveCloudData"/>.</summary>
    public string strCloudData = "";

    /// <summary>Kept by <see cref="SaveCloudData"/>; never run.</summary>
    public Action<bool>? didResultCloudSave;

    /// <summary>The cloud-load listener of the running engine; nothing raises it.</summary>
    public static event Action<string>? didCloudLoad_string
    {
        add => Events.CloudLoad += value;
        remove => Events.CloudLoad -= value;
    }

    private static PlatformEvents Events => EngineContext.Current.Singletons.GetOrCreate(static () => new PlatformEvents());

    public void SaveCloudData(string data, Action<bool>? didSaveResult = null)
    {
        strCloudData = data;
        StartCoroutine(WaitEndOfFrame());
        if (didSaveResult != null) didResultCloudSave = didSaveResult;
    }

    /// <summary>The given action replaces the cloud-load listener.</summary>
    public void LoadCloudData(Action<string>? did)
    {
        if (did != null) Events.CloudLoad = did;
    }

    private static IEnumerator WaitEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
    }

    private sealed class PlatformEvents
    {
        public Action<string>? CloudLoad;
    }
}
