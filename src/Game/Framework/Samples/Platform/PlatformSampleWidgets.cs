using Engine;

namespace Game.Framework.Samples;

/// <summary>Widget helpers of the sample screen's panels: a missing widget is skipped, as the template decides what exists.</summary>
internal static class PlatformSampleWidgets
{
    public static void SetLabel(Dictionary<string, Text>? labels, string name, string text)
    {
        if (labels != null && labels.TryGetValue(name, out var label)) label.text = text;
    }

    public static void SetInteractable(Dictionary<string, Button>? buttons, string name, bool on)
    {
        if (buttons != null && buttons.TryGetValue(name, out var button)) button.interactable = on;
    }

    public static void SetActive(Dictionary<string, Button>? buttons, string name, bool on)
    {
        if (buttons != null && buttons.TryGetValue(name, out var button)) button.gameObject.SetActive(on);
    }

    /// <summary>The id at a button's index; an index outside the list is logged and gives none.</summary>
    public static string? IdAt(string[] ids, int index, string owner)
    {
        if ((uint)index < (uint)ids.Length) return ids[index];
        Debug.LogWarning($"[{owner}] No id at index {index}; the list holds {ids.Length}.");
        return null;
    }
}
