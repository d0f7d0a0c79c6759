using Engine;

namespace TorvaneGames.Utility;

/// <summary>An endless busy indicator: fills its image at a speed in percent per second, then starts again, on scaled time.</summary>
public class ProgressLoadingBar : Behaviour
{
    [SerializeField] private Image? _loadingBar = null;
    [SerializeField] private float _currentAmount;
    [SerializeField] private float _speed = 0f;

    protected override void Update()
    {
        if (_currentAmount < 100f) _currentAmount += _speed * Time.deltaTime;
        else _currentAmount = 0f;
        if (_loadingBar != null) _loadingBar.fillAmount = _currentAmount / 100f;
    }
}
