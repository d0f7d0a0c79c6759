using Engine;

namespace Game.Framework.Samples;

/// <summary>What the framework's sample screens share: their back handler while shown, their background and list refills.</summary>
internal static class SampleScreens
{
    public const string Background = "Ui/Common/Bg/Background";

    public static void AddBack(Action back)
    {
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.m_didBack += back;
    }

    public static void RemoveBack(Action back)
    {
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.m_didBack -= back;
    }

    public static void SetUiBg() => BF_UiManager.Instance.SetUiBg(true, Background);

    /// <summary>Back to the first row, every row in view filled anew.</summary>
    public static void Refill(RecyclingScrollList? scroll)
    {
        if (scroll == null) return;
        scroll.ScrollToIndex(0);
        scroll.Refresh();
    }

    public static void SetRowCount(RecyclingScrollList? scroll, int count)
    {
        if (scroll != null) scroll.rowCount = count;
    }

    /// <summary>
    /// The list screen a cell belongs to: the screen shown now, or, while that screen is still being shown (its
    /// cells can fill before the screen manager has made it the current one), the screen the cell sits in.
    /// </summary>
    public static T? OwnerOf<T>(Behaviour cell)
        where T : IBaseUi
    {
        var ui = BF_UiManager.IsDestroyed ? null : BF_UiManager.Instance;
        var shown = ui == null ? null : ui.ActiveUI(ui.now_eUi) as T;
        return shown != null ? shown : cell.GetComponentInParent<T>();
    }

    public static void SetInteractable(IBaseUi screen, string name, bool on)
    {
        if (screen.Buttons != null && screen.Buttons.TryGetValue(name, out var button) && button != null) button.interactable = on;
    }

    public static void SetLabel(IBaseUi screen, string name, string text)
    {
        if (screen.Labels != null && screen.Labels.TryGetValue(name, out var label) && label != null) label.text = text;
    }
}
