using Engine;
using TorvaneGames;

namespace Game.Gameplay;

/// <summary>The combo widget: the combo count (or the max art at the cap) and the points of the last contact.</summary>
public sealed class InGame_Combo : Behaviour
{
    public Image? imageMax;
    public Image? imageComboForMax;
    public Image? imageCombo;
    public Text? textComboCount;

    /// <summary>The points of the current combo; also where the flying heart starts.</summary>
    public Text? textComboScore;

    public TweenAnimation? _comboAni;
    public CanvasGroup? _canvasGroup;

    protected override void Awake()
    {
        _comboAni = GetComponent<TweenAnimation>();
        _canvasGroup = GetComponent<CanvasGroup>();
    }

    public void PlayAni(int comboCount, int comboScore)
    {
        SetActive(true);
        var max = comboCount >= QL_Constant.LIMIT_COMBO_COUNT;
        Show(imageMax, max);
        Show(imageComboForMax, max);
        Show(imageCombo, !max);
        Show(textComboCount, !max);
        if (textComboCount != null) textComboCount.text = comboCount.ToString(System.Globalization.CultureInfo.CurrentCulture);
        if (textComboScore != null) textComboScore.text = comboScore.ToString(System.Globalization.CultureInfo.CurrentCulture);
        if (_comboAni != null)
        {
            _comboAni.DORewindAll();
            _comboAni.DOPlayAll();
        }
    }

    /// <summary>Opaque or transparent.</summary>
    public void SetActive(bool active)
    {
        var group = Group;
        if (group != null) group.alpha = active ? 1f : 0f;
    }

    internal CanvasGroup? Group
    {
        get
        {
            if (_canvasGroup == null) _canvasGroup = GetComponent<CanvasGroup>();
            return _canvasGroup == null ? null : _canvasGroup;
        }
    }

    private static void Show(Component? c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }
}
