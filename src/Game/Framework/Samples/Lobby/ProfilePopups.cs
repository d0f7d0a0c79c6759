using System.Text;
using Engine;

namespace Game.Framework.Samples;

/// <summary>
/// The top bar's nickname popup: a one-line field whose text is handed to the caller when it is a nickname the
/// game can show (2 to 8 text units by default, no control characters).
/// </summary>
public sealed class Popup_InputNickName : Behaviour
{
    public Image? blind;
    public InputField? input;
    public int MIN_CHAR = 2;
    public int MAX_CHAR = 8;

    /// <summary>The caller's receiver of an accepted name; replaced at each opening.</summary>
    public Action<string>? didOk;

    protected override void Start() => BF_UiManager.Instance.ExtendScreenFullSize(blind);

    public void Open(Action<string>? did)
    {
        BF_PopupManager.Instance.AddDialogPopup(ClosePopup);
        SampleProfilePopups.PlaceOnTop(transform);
        didOk = did;
        if (input != null) input.text = "";
    }

    public void BtnOk()
    {
        if (!IsApplyInputNickName()) return;
        if (didOk != null) didOk(input != null ? input.text : "");
        ClosePopup();
    }

    /// <summary>True for an acceptable name; otherwise a message popup over this one says why, and the entry stays.</summary>
    public bool IsApplyInputNickName()
    {
        var text = input != null ? input.text : "";
        // Lengths are in 16-bit text units: a character outside that range counts twice.
        var n = text.Length;
        Debug.Log("input.text: " + SampleProfilePopups.Printable(text) + " input.text.Length: " + n);
        var key = NickNameError(text, MIN_CHAR, MAX_CHAR);
        if (key == null) return true;
        BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType1, BF_Localization.Instance.GetTextPopup(key), "", null, true);
        return false;
    }

    /// <summary>The text key of what is wrong with a nickname, or null when it is fine.</summary>
    public static string? NickNameError(string text, int minChar, int maxChar)
    {
        if (SampleProfilePopups.HasUnshowableCharacter(text)) return "Popup_InputNickName_ErrorCharacter";
        if (text.Length < minChar) return "Popup_InputNickName_ErrorTooShort";
        if (text.Length > maxChar) return "Popup_InputNickName_ErrorTooLong";
        return null;
    }

    /// <summary>Also the back key: the caller gets nothing.</summary>
    public void ClosePopup()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(ClosePopup);
        BF_PoolManager.Instance.DeSpawnUi(transform, 0f);
    }

    public void BtnClose()
    {
        if (input != null) input.text = "";
        ClosePopup();
    }
}

/// <summary>
/// The top bar's player-image menu: the gallery and camera buttons only hide the bar's player image; closing runs
/// the caller's action, which returns the menu to the pool.
/// </summary>
public sealed class Popup_ChangePlayerImage : Behaviour
{
    public Action? didOk;

    public void Init(Action? didOk)
    {
        this.didOk = didOk;
        BF_PopupManager.Instance.AddDialogPopup(ClosePopup);
        SampleProfilePopups.PlaceOnTop(transform);
    }

    public void OnBtnSelectGallery() => SetActivePlayerImage(false);

    public void OnBtnSelectCamera() => SetActivePlayerImage(false);

    public void SetActivePlayerImage(bool isActive)
    {
        var top = BF_UiManager.Instance.topInfo;
        if (top == null) return;
        top.InitInternalSprite();
        if (top.Sprites!.TryGetValue("Button_PlayerImage", out var image) && image != null) image.gameObject.SetActive(isActive);
    }

    public void OnBtnClose() => ClosePopup();

    /// <summary>Also the back key.</summary>
    public void ClosePopup()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(ClosePopup);
        if (didOk != null) didOk();
    }
}

internal static class SampleProfilePopups
{
    /// <summary>Under the UI root at its origin, in front of everything.</summary>
    public static void PlaceOnTop(Transform popup)
    {
        popup.SetParent(BF_UiManager.Instance.transform, false);
        popup.localPosition = Vector3.zero;
        popup.localScale = Vector3.one;
        popup.SetAsLastSibling();
    }

    /// <summary>
    /// Control characters (line breaks and tabs among them), line and paragraph separators, the direction
    /// overrides that reorder the text around a name, and halves of a broken character pair.
    /// </summary>
    public static bool HasUnshowableCharacter(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069')) return true;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    /// <summary>The text for a log line: control characters written as escapes, so a name cannot start a line of its own.</summary>
    public static string Printable(string text)
    {
        if (!HasUnshowableCharacter(text)) return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'))
                b.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }
}
