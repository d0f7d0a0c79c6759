using Engine;

namespace TorvaneGames.UI;

/// <summary>A tab strip: each tab has a normal button, shown while it is not the active tab, and a highlighted one shown while it is.</summary>
public class EasyTabButton : Behaviour
{
    [SerializeField] private Button?[] _normalButtonArray = Array.Empty<Button?>();
    [SerializeField] private Button?[] _highlightButtonArray = Array.Empty<Button?>();

    public void SetActive(int index)
    {
        for (var i = 0; i < _normalButtonArray.Length; i++)
        {
            var normal = _normalButtonArray[i];
            if (normal != null) normal.gameObject.SetActive(i != index);
            // A highlight array shorter than the tabs (an editor slip) leaves those tabs without a highlight.
            var highlight = i < _highlightButtonArray.Length ? _highlightButtonArray[i] : null;
            if (highlight != null) highlight.gameObject.SetActive(i == index);
        }
    }
}
