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
