using Engine;
using TorvaneGames;

namespace Game.Gameplay;

/// <summary>
/// The two-one-go countdown before play resumes after a fall or a continue. Each face's animation completing
/// shows the next; play restarts when face 1 completes, while "Go" still animates. A pause stops it.
/// </summary>
public sealed class InGame_RestartCount : Behaviour
{
    /// <summary>The faces' animations: [0] shows 2, [1] shows 1, [2] shows Go.</summary>
    public TweenAnimation?[] _ani = new TweenAnimation?[3];

    /// <summary>The faces' transparency, same indexes.</summary>
    public CanvasGroup?[] _canvasGroup = new CanvasGroup?[3];

    public InGame_Ui? _inGameUi;

    /// <summary>The countdown is stopped: further steps do nothing.</summary>
    public bool isStopAni;

    public void Init(InGame_Ui inGameUi)
    {
        _inGameUi = inGameUi;
        SetActive(false);
    }

    /// <summary>Every face shown or hidden; hiding also rewinds the faces' animations.</summary>
    public void SetActive(bool active)
    {
        for (var i = 0; i < _canvasGroup.Length; i++)
            if (_canvasGroup[i] != null) _canvasGroup[i]!.alpha = active ? 1f : 0f;
        if (active) return;
        for (var i = 0; i < _ani.Length; i++)
            if (_ani[i] != null) _ani[i]!.DORewindAll();
    }

    /// <summary>Only face <paramref name="index"/> shown.</summary>
    public void SetActive(int index)
    {
        for (var i = 0; i < _canvasGroup.Length; i++)
            if (_canvasGroup[i] != null) _canvasGroup[i]!.alpha = i == index ? 1f : 0f;
    }

    public override void Reset()
    {
        isStopAni = true;
        SetActive(false);
    }

    /// <summary>Starts the countdown: pause button and joystick off, face 2.</summary>
    public void PlayAni()
    {
        if (_inGameUi != null && _inGameUi.btnPause != null) _inGameUi.btnPause.gameObject.SetActive(false);
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(false);
        isStopAni = false;
        PlayAni(0);
    }

    public void PlayAni(int index)
    {
        if (isStopAni) return;
        BF_Sound.Instance.PlayEffect(index == 2 ? nameof(QL_Enum.eSoundType.Go) : nameof(QL_Enum.eSoundType.Count));
        SetActive(index);
        var ani = index >= 0 && index < _ani.Length ? _ani[index] : null;
        if (ani == null) return;
        ani.DORewindAll();
        ani.DOPlayAll();
    }

    public void OnStartCount2() => PlayAni(0);

    public void OnCompleteCount2() => PlayAni(1);

    public void OnCompleteCount1()
    {
        PlayAni(2);
        SetRestart();
    }

    public void OnCompleteAniGo()
    {
        if (!isStopAni) SetActive(false);
    }

    /// <summary>Play restarts: time runs, joystick on, the robot plays, pause button shown, status Play.</summary>
    public void SetRestart()
    {
        Time.timeScale = 1f;
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(true);
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) robot.SetRestart();
        if (_inGameUi == null) return;
        if (_inGameUi.btnPause != null) _inGameUi.btnPause.gameObject.SetActive(true);
        _inGameUi.SetStatus(eInGameStatus.Play);
    }
}
