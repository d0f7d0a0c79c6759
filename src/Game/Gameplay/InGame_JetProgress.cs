using Engine;

namespace Game.Gameplay;

/// <summary>The jet bar: full when a flight starts, it drains over the given seconds and then hides.</summary>
public sealed class InGame_JetProgress : Behaviour
{
    /// <summary>Set in the editor; nothing uses it.</summary>
    public Slider? sliderProgressBar;

    /// <summary>The bar, a filled image.</summary>
    public Image? imageBar;

    /// <summary>The bar is showing and draining.</summary>
    public bool _isShow;

    /// <summary>Seconds for a full bar to drain.</summary>
    public float _showTime = 3f;

    public CanvasGroup? _canvasGroup;

    protected override void Awake()
    {
        _isShow = false;
        _showTime = 3f;
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup != null) _canvasGroup.alpha = 0f;
    }

    public void SetActive(bool active, float showTime)
    {
        _isShow = active;
        _showTime = showTime;
        if (_canvasGroup == null) _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup != null) _canvasGroup.alpha = active ? 1f : 0f;
        if (imageBar != null) imageBar.fillAmount = 1f;
    }

    protected override void Update()
    {
        if (!_isShow || imageBar == null) return;
        imageBar.fillAmount -= Time.deltaTime / _showTime;
        if (imageBar.fillAmount <= 0f) SetActive(false, 0f);
    }
}
