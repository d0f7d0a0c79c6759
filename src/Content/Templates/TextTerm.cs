using Engine;

namespace Content.Templates;

/// <summary>
/// A fixed caption of a template, read from the text table in the current language each time its object is
/// shown. A term the table lacks leaves the caption as built.
/// </summary>
public sealed class TextTerm : Behaviour
{
    public string term = "";

    protected override void OnEnable()
    {
        var label = GetComponent<Text>();
        if (label != null && Localization.TryGetTranslation(term, out var text)) label.text = text;
    }
}
