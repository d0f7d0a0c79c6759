using Engine;
using TorvaneGames;

namespace Game.Screens;

/// <summary>The rating popup: five stars; OK shows from four stars on.</summary>
public sealed class Popup_Review : Behaviour
{
    private const int StarCount = 5;

    public TweenAnimation? ani;
    public Button?[] btnStar = new Button?[StarCount];
    public Image?[] imageStar = new Image?[StarCount];
    public Button? btnBlind;
    public Button? btnCancel;
    public Button? btnOk;

    protected override void Awake()
    {
        if (btnCancel != null) btnCancel.onClick.AddListener(OnClick_Cancel);
        if (btnOk != null) btnOk.onClick.AddListener(OnClick_Ok);
        Action[] stars = [OnClick_Star1, OnClick_Star2, OnClick_Star3, OnClick_Star4, OnClick_Star5];
        for (var i = 0; i < btnStar.Length && i < stars.Length; i++)
        {
            var button = btnStar[i];
            if (button != null) button.onClick.AddListener(stars[i]);
        }
    }

    public void Open()
    {
        gameObject.SetActive(true);
        InitStar();
        if (btnOk != null) btnOk.gameObject.SetActive(false);
        BF_PopupManager.Instance.AddDialogPopup(ClosePopup);
        if (ani == null) return;
        GlidekitExt.DORewindAll(ani);
        GlidekitExt.DOPlayAll(ani);
    }

    public void OnClick_Star1() => SetStar(1);
    public void OnClick_Star2() => SetStar(2);
    public void OnClick_Star3() => SetStar(3);
    public void OnClick_Star4() => SetStar(4);
    public void OnClick_Star5() => SetStar(5);

    public void OnClick_Cancel()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        ClosePopup();
    }

    /// <summary>Ends the title's review requests and opens the store page.</summary>
    public void OnClick_Ok()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        BF_DataManager.Instance.CheckAppReview = true;
        Application.OpenURL(QL_Constant.ANDROID_REVIEW);
        ClosePopup();
    }

    /// <summary>Shows the first <paramref name="count"/> stars; OK only above three.</summary>
    public void SetStar(int count)
    {
        if (btnOk != null) btnOk.gameObject.SetActive(count > 3);
        for (var i = 0; i < imageStar.Length; i++)
        {
            var star = imageStar[i];
            if (star != null) star.gameObject.SetActive(i < count);
        }
    }

    /// <summary>
    /// Takes its entry off the back-key stack and goes back to the pool: the popup manager does not remember
    /// this popup, so nobody else would return it.
    /// </summary>
    public void ClosePopup()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(ClosePopup);
        BF_PoolManager.Instance.DeSpawnUi(transform, 0f);
    }

    private void InitStar()
    {
        foreach (var star in imageStar)
            if (star != null) star.gameObject.SetActive(false);
    }
}
