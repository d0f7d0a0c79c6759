/*
 * Measures captions of the UI templates in one language per test case and collects those that do
 * not fit their box. Each template with a RectTransform root is instantiated under a 1080 x 1920
 * canvas, and its Text labels, hidden ones included, are filled with their own TextTerm and with
 * the matching entries of Written. Measure asks the engine for the layout and adds a line to the
 * misfit list, so one run reports all misfits of a language together. A Written entry that matches
 * no label fails the test too, which keeps that table in step with the templates.
 */
using System.Globalization;
using Content;
using Content.Templates;
using Engine;
using Game.Framework.App;

namespace Content.Tests.Templates;

/// <summary>
/// Every caption of every UI template, in each of the six languages, laid out by the engine's text metrics in its
/// own box: no line wider than the box, no line cut off below it. The page draws the engine's lines in the box, so
/// what fits here fits on the screen.
/// </summary>
public sealed class CaptionFitTests : IDisposable
{
    private readonly TestHost _host = new(GameContent.Install);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Texts the code writes into a label of a template (by the label's name), with the widest arguments they take.
    /// A caption of its own (a <see cref="TextTerm"/>) is measured as well, whatever the list says.
    /// </summary>
    private static readonly (string Template, string Label, string Term, object? Argument)[] Written =
    [
        ("Popup_Tutorial", "Text_Title", "Tutorial/Tutorial_Title0", null),
        ("Popup_Tutorial", "Text_Title", "Tutorial/Tutorial_Title1", null),
        ("Popup_Tutorial", "Text_Title", "Tutorial/Tutorial_Title2", null),
        ("Popup_Tutorial", "Text_Tip", "Tutorial/Tutorial_Tip0", null),
        ("Popup_Tutorial", "Text_Tip", "Tutorial/Tutorial_Tip1", null),
        ("Popup_Tutorial", "Text_Tip", "Tutorial/Tutorial_Tip2", null),
        ("Popup_Tutorial", "Button_Next/Text", "Tutorial/Next", null),
        ("Popup_Tutorial", "Button_Next/Text", "Tutorial/Exit", null),
        ("InGame_Ui", "Text_StageName", "Common/Stage_X", 90),
        ("InGame_Ui", "Text_Stage", "Common/Stage_X", 90),
        ("InGame_Ui", "Text_RemainTimeInfo", "InGame/X_SecondsRemain", 30),
        ("AddTimeInfo", "Text_AddTimeInfo", "InGame/X_Seconds", "+60"),
        ("AddTimeInfo", "Text_SubTimeInfo", "InGame/X_Seconds", -10),
        ("Popup_Common", "Text_Info", "Common/Network_Error", null),
        ("Popup_Common", "Text_Info", "Popup/Ads_TimeOut", null),
        ("Popup_Common", "Text_Info", "Popup/No_More_Ads_Info", null),
        ("Popup_BandNotice", "Text_Info", "Popup/Ads_TimeOut", null),
        ("Popup_BandNotice", "Text_Info", "Popup/No_More_Ads_Info", null),
        ("Title_Ui", "RequireUpdatePanel/Text_Main", "Popup/App_Update_Info", "10.10.10"),
        ("Title_Ui", "RequireUpdatePanel/btnUpdate/Text", "Popup/App_Update", null),
        ("Title_Ui", "RequireUpdatePanel/btnOnlyUpdate/Text", "Popup/App_Update", null),
        ("Title_Ui", "RequireUpdatePanel/btnClose/Text", "Popup/Not_Now", null),
    ];

    /// <summary>
    /// Each language becomes a test case of its own, so a failure names the language it belongs to.
    /// </summary>
    public static TheoryData<string> Languages() => new(BF_Define.aLanguage);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_caption_of_the_templates_fits_its_box(string language)
    {
        var store = Localization.Store;
        var misfits = new List<string>();
        // Remembers which template and label pairs were really found, for the check after the run.
        var written = new HashSet<(string, string)>();
        _host.Run(() =>
        {
            var canvas = ReferenceCanvas();
            // Ordinal order gives the misfit list the same sequence on each run, and the array
            // fixes the paths before the loop starts loading templates.
            foreach (var path in _host.Engine.Resources.RegisteredPaths.Order(StringComparer.Ordinal).ToArray())
            {
                var template = Engine.Resources.Load<GameObject>(path);
                // Templates whose root is not a RectTransform are no UI and have no caption box to
                // measure.
                if (template == null || template.transform is not RectTransform) continue;
                var name = path[(path.LastIndexOf('/') + 1)..];
                // The copy sits under the canvas because boxes anchored to their parent get their
                // size from it.
                var copy = Object.Instantiate(template, canvas, false);
                // Inactive labels count too, since panels that start hidden still show their text
                // later.
                foreach (var label in copy.GetComponentsInChildren<Text>(includeInactive: true))
                {
                    var where = name + ": " + PathOf(label.transform, copy.transform);
                    // This does not exclude the loop below: a label with a term of its own is
                    // measured with it and again with each text the code may write there.
                    if (label.GetComponent<TextTerm>() is var caption && caption != null && store.HasTerm(caption.term))
                        Measure(label, store.GetTranslation(caption.term, language)!, where + " " + caption.term, misfits);
                    foreach (var (t, l, term, argument) in Written)
                    {
                        // A label right under the root reads "InGame_Ui: Text_Stage", a nested one
                        // "Title_Ui: RequireUpdatePanel/btnClose/Text". Asking for a space or a
                        // slash before the listed name keeps it from matching the tail of a longer
                        // name.
                        if (t != name || !(where.EndsWith("/" + l, StringComparison.Ordinal) || where.EndsWith(" " + l, StringComparison.Ordinal))) continue;
                        written.Add((t, l));
                        var text = store.GetTranslation(term, language)!;
                        // The argument goes in before measuring, as the filled text is what must
                        // fit. The invariant culture keeps the numbers the same on every machine.
                        if (argument != null) text = string.Format(CultureInfo.InvariantCulture, text, argument);
                        Measure(label, text, where + " " + term, misfits);
                    }
                }
                Object.Destroy(copy);
            }
        });
        // Without this check a renamed label would drop out of the measurement unnoticed and the
        // test would still pass.
        Assert.DoesNotContain(Written, w => !written.Contains((w.Template, w.Label)));
        Assert.True(misfits.Count == 0, language + ":\n" + string.Join("\n", misfits));
    }

    private static void Measure(Text label, string text, string where, List<string> misfits)
    {
        // The translations hold a line break as a backslash and an n, which must become a real
        // break to be laid out as two lines. The misfit message turns it back so that each report
        // stays on one line.
        label.text = text.Replace("\\n", "\n", StringComparison.Ordinal);
        var layout = label.GetTextLayout();
        // Either fault is enough for a report: text cut off below the box or a line wider than it.
        if (!layout.Truncated && !layout.OverflowsWidth) return;
        var box = label.rectTransform.rect.size;
        misfits.Add(string.Create(CultureInfo.InvariantCulture,
            $"{where} \"{label.text.Replace("\n", "\\n", StringComparison.Ordinal)}\" needs {layout.Width:F0} x {layout.Height:F0} at size {layout.FontSize}, box {box.x:F0} x {box.y:F0}"));
    }

    /// <summary>The UI root's canvas on the reference screen, as the entry scene makes it.</summary>
    private static Transform ReferenceCanvas()
    {
        var root = new GameObject("Canvas", typeof(RectTransform));
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        var rt = (RectTransform)root.transform;
        // The size is given to the rect as well as to the scaler, because child boxes are resolved
        // against the rect.
        rt.sizeDelta = new Vector2(1080f, 1920f);
        return root.transform;
    }

    private static string PathOf(Transform t, Transform root)
    {
        var parts = new List<string>();
        // Climbs from the label and stops before the root, so the path leaves out the template's
        // name and its clone suffix. The names come out innermost first and are reversed below.
        for (var p = t; p != null && p != root; p = p.parent) parts.Add(p.name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
