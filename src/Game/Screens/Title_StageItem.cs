/*
 * Draws one stage cell from the player's stage data, for two users. The title strip passes
 * isButton false and no action; the stage list passes true and its press handler. SetData sets
 * each visible part again on every call, so one cell can be reused for another stage.
 */
using Engine;

namespace Game.Screens;

/// <summary>A stage cell: its state background, stars, number or lock, the next-stage marker and its button.</summary>
public sealed class Title_StageItem : Behaviour
{
    /// <summary>Backgrounds in order: cleared, open, locked.</summary>
    public Image?[] imageBg = [];
    public GameObject? starObj;
    public Image?[] imageStar = [];
    public Text? textStage;
    public Image? imageLock;
    public GameObject? nowObj;
    public Button? btnSelect;
    public Action? _did;

    /// <summary>The stage shown, counted from 0.</summary>
    public int StageIndex { get; private set; } = -1;

    protected override void Awake()
    {
        // Added once here; SetData only swaps _did, so reusing the cell does not stack up
        // handlers.
        if (btnSelect != null) btnSelect.onClick.AddListener(OnClick_Select);
    }

    public void SetData(int stageIndex, bool isButton, Action? did)
    {
        _did = did;
        StageIndex = stageIndex;
        if (textStage != null) textStage.text = BF_Util.GetDisplayStage(stageIndex);
        var stage = BF_DataManager.Instance.playerData.GetStageData(stageIndex);
        var status = stage.status;
        var locked = status == BF_Enum.eStageStatus.Lock;
        Show(0, status == BF_Enum.eStageStatus.Clear);
        Show(1, status == BF_Enum.eStageStatus.Open);
        Show(2, locked);
        if (textStage != null) textStage.gameObject.SetActive(!locked);
        if (imageLock != null) imageLock.gameObject.SetActive(locked);
        if (starObj != null) starObj.SetActive(!locked);
        for (var k = 0; k < imageStar.Length; k++)
        {
            var star = imageStar[k];
            // With starCount 2, images 0 and 1 show and the rest are hidden.
            if (star != null) star.gameObject.SetActive(k < stage.starCount);
        }
        var last = stageIndex + 1 == QL_Constant.MAX_STAGE;
        // Only the strip has the marker. It sits on an open stage; once the last stage is cleared
        // no later one can take it, so that cell (index 89 of 90) keeps it.
        if (nowObj != null)
            nowObj.SetActive(!isButton && (status == BF_Enum.eStageStatus.Open || (status == BF_Enum.eStageStatus.Clear && last)));
        if (btnSelect != null) btnSelect.interactable = isButton && !locked;
    }

    private void Show(int i, bool active)
    {
        // A layout with fewer than three backgrounds is accepted; the state without an image shows
        // none.
        if (i >= imageBg.Length) return;
        var bg = imageBg[i];
        if (bg != null) bg.gameObject.SetActive(active);
    }

    public void OnClick_Select() => _did?.Invoke();
}
