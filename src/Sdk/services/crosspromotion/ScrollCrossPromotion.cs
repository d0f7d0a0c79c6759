using Engine;

namespace TorvaneGames;

/// <summary>The two-tab cross-promotion view (head-to-head and store).</summary>
public class ScrollCrossPromotion : Behaviour
{
    /// <summary>Whether the head-to-head tab may show; true until the remote settings say otherwise. One per engine.</summary>
    public static bool ShowHeadToHeadTab
    {
        get => Flag.Value;
        set => Flag.Value = value;
    }

    private static HeadToHeadFlag Flag => EngineContext.Current.Singletons.GetOrCreate(static () => new HeadToHeadFlag());

    private sealed class HeadToHeadFlag
    {
        public bool Value = true;
    }
}
