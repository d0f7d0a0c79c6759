using System.Collections;
using Engine;

namespace Game.Gameplay;

// The jet flight (take-off to height 5, a timed flight without gravity, blinking, the drop) and the
// double-forward boost's effects.
public partial class QL_Player
{
    private static readonly Vector3 JetFxOffset = new(0f, 0.8300002f, -0.327f);
    private static readonly Vector3 BlastOffset = new(0.0599995f, 0.71f, 0.93f);
    private static readonly Vector3 TurboOffset = new(0f, 0f, -0.39f);

    /// <summary>Take-off: jet model and effects on, up to height 5 in 1 s, the flight view after 0.3 s.</summary>
    public IEnumerator BalancingEvent()
    {
        JetBlock = FindChild(gameObject, "O_JetAccel");
        if (JetBlock != null) JetBlock.gameObject.SetActive(true);
        JetFX = BF_PoolManager.Instance.SpawnFX((int)QL_Enum.eSpwanID.FXJet, 0f);
        if (JetFX != null)
        {
            var bottom = FindChild(gameObject, "Dummy_Bottom");
            JetFX.SetParent(bottom != null ? bottom : transform, false);
            JetFX.localPosition = JetFxOffset;
            JetFX.localRotation = Quaternion.identity;
        }
        JetFX_BG = BF_PoolManager.Instance.SpawnFX((int)QL_Enum.eSpwanID.FXJet_BG, 0f);
        if (JetFX_BG != null)
        {
            JetFX_BG.SetParent(transform, false);
            JetFX_BG.localPosition = Vector3.zero;
        }
        PlayerAniID = (int)QL_Enum.ePlayerAni.JetAccel;
        PlayerState = QL_Enum.ePlayerState.Hovering;
        transform.TweenMoveY(5f, 1f);
        yield return s_wait0_3;
        CamMovePreset((int)QL_Enum.eBlockType.JetAccel, false);
        yield return s_wait0_7;
    }

    /// <summary>The flight: the jet time (kept going while the developer flying switch is on), then 1 s of blinking and the jet end.</summary>
    public IEnumerator JetEvent()
    {
        Sound.PlayEffect(nameof(QL_Enum.eSoundType.Jet2));
        if (!IsFlyingMode)
        {
            var flight = _isFallingJetMode ? JetTime - 1.8f : JetTime;
            ShowJetBar(flight + 1f);
            yield return new WaitForSeconds(flight);
        }
        else
        {
            while (IsFlyingMode)
            {
                ShowJetBar(1.5f);
                yield return s_wait0_5;
            }
        }
        StartCoroutine(JetBlockFlashEvent());
        yield return s_wait1;
        PlayerAniID = (int)QL_Enum.ePlayerAni.JetAccelEnd;
        JetDestroy();
    }

    /// <summary>Blinks the jet model about every 0.05 s plus a frame until the jet end clears it.</summary>
    public IEnumerator JetBlockFlashEvent()
    {
        while (JetBlock != null)
        {
            yield return s_wait0_05;
            if (JetBlock != null) JetBlock.gameObject.SetActive(!JetBlock.gameObject.activeSelf);
            yield return null;
        }
    }

    /// <summary>Ends a flight: effects back to their pool, the jet model shown, gravity and the play view back unless the goal is marked.</summary>
    public void JetDestroy()
    {
        _isFallingJetMode = false;
        if (!BF_CheatKey.IsDestroyed) BF_CheatKey.Instance.isFlyingMode = false;
        Doing = false;
        Sound.StopEffect(nameof(QL_Enum.eSoundType.Jet2));
        BF_PoolManager.Instance.DeSpawnFX(JetFX, 0f);
        BF_PoolManager.Instance.DeSpawnFX(JetFX_BG, 0f);
        if (JetBlock != null) JetBlock.gameObject.SetActive(true);
        JetBlock = null;
        JetFX = null;
        JetFX_BG = null;
        var map = CurrentMap();
        if (map != null && map.isGoal) return;
        SetGravity(true);
        CamMovePreset((int)QL_Enum.eBlockType.Normal, false);
    }

    /// <summary>The boost's two effects, for one second.</summary>
    public IEnumerator DoubleForwordEvent()
    {
        var blast = BF_PoolManager.Instance.SpawnFX((int)QL_Enum.eSpwanID.FX_Blast, 0f);
        if (blast != null)
        {
            blast.SetParent(transform, false);
            blast.localPosition = BlastOffset;
        }
        var turbo = BF_PoolManager.Instance.SpawnFX((int)QL_Enum.eSpwanID.FX_Blast_Turbo, 0f);
        if (turbo != null)
        {
            var center = FindChild(gameObject, "Dummy_Center");
            turbo.SetParent(center != null ? center : transform, false);
            turbo.localPosition = TurboOffset;
            turbo.localRotation = Quaternion.identity;
        }
        yield return s_wait1;
        BF_PoolManager.Instance.DeSpawnFX(blast, 0f);
        BF_PoolManager.Instance.DeSpawnFX(turbo, 0f);
    }

    private static bool IsFlyingMode => !BF_CheatKey.IsDestroyed && BF_CheatKey.Instance.isFlyingMode;

    private void ShowJetBar(float seconds)
    {
        if (inGameUi != null && inGameUi._JetProgress != null) inGameUi._JetProgress.SetActive(true, seconds);
    }
}
