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
    public IEnumerator BalancingEvent() => new BalancingRoutine(this).Begin();

    private void StartBalancing() => StartStepRoutine(_balancing is { IsFree: true } kept ? kept : new BalancingRoutine(this));

    private void TakeOff()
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
    }

    private sealed class BalancingRoutine(QL_Player robot) : StepRoutine(robot)
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Robot.TakeOff();
                    return Yield(s_wait0_3, 1);
                case 1:
                    CamMovePreset((int)QL_Enum.eBlockType.JetAccel, false);
                    return Yield(s_wait0_7, 2);
                default:
                    return End();
            }
        }
    }

    /// <summary>The flight: the jet time (kept going while the developer flying switch is on), then 1 s of blinking and the jet end.</summary>
    public IEnumerator JetEvent() => new JetRoutine(this).Begin();

    private void StartJet() => StartStepRoutine(_jet is { IsFree: true } kept ? kept : new JetRoutine(this));

    // The flights' waits, kept per flight time for every robot (a new one each run) and every engine: a wait
    // holds no state, and the flight times are few (the jet time, shorter after a fall). Engines on other
    // threads may share the slots: a slot is only ever filled once.
    private static readonly WaitForSeconds?[] s_flightWaits = new WaitForSeconds?[4];

    private static WaitForSeconds FlightWait(float seconds)
    {
        for (var i = 0; i < s_flightWaits.Length; i++)
        {
            var kept = Volatile.Read(ref s_flightWaits[i]);
            if (kept == null)
            {
                var made = new WaitForSeconds(seconds);
                kept = Interlocked.CompareExchange(ref s_flightWaits[i], made, null) ?? made;
            }
            if (kept.Seconds == seconds) return kept;
        }
        return new WaitForSeconds(seconds);
    }

    private sealed class JetRoutine(QL_Player robot) : StepRoutine(robot)
    {
        public override bool MoveNext()
        {
            var r = Robot;
            switch (Step)
            {
                case 0:
                    Sound.PlayEffect(nameof(QL_Enum.eSoundType.Jet2));
                    if (!IsFlyingMode)
                    {
                        var flight = r._isFallingJetMode ? r.JetTime - 1.8f : r.JetTime;
                        r.ShowJetBar(flight + 1f);
                        return Yield(FlightWait(flight), 2);
                    }
                    goto case 1;
                case 1:
                    if (IsFlyingMode)
                    {
                        r.ShowJetBar(1.5f);
                        return Yield(s_wait0_5, 1);
                    }
                    goto case 2;
                case 2:
                    r.StartStepRoutine(r._jetFlash is { IsFree: true } kept ? kept : new JetFlashRoutine(r));
                    return Yield(s_wait1, 3);
                case 3:
                    r.PlayerAniID = (int)QL_Enum.ePlayerAni.JetAccelEnd;
                    r.JetDestroy();
                    return End();
                default:
                    return End();
            }
        }
    }

    /// <summary>Blinks the jet model about every 0.05 s plus a frame until the jet end clears it.</summary>
    public IEnumerator JetBlockFlashEvent() => new JetFlashRoutine(this).Begin();

    private sealed class JetFlashRoutine(QL_Player robot) : StepRoutine(robot)
    {
        public override bool MoveNext()
        {
            var r = Robot;
            switch (Step)
            {
                case 0:
                    if (r.JetBlock == null) return End();
                    return Yield(s_wait0_05, 1);
                case 1:
                    if (r.JetBlock != null) r.JetBlock.gameObject.SetActive(!r.JetBlock.gameObject.activeSelf);
                    return Yield(null, 0);
                default:
                    return End();
            }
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
    public IEnumerator DoubleForwordEvent() => new BoostRoutine(this).Begin();

    private void StartBoost() => StartStepRoutine(_boost is { IsFree: true } kept ? kept : new BoostRoutine(this));

    private sealed class BoostRoutine(QL_Player robot) : StepRoutine(robot)
    {
        private Transform? _blast;
        private Transform? _turbo;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                {
                    var r = Robot;
                    var blast = BF_PoolManager.Instance.SpawnFX((int)QL_Enum.eSpwanID.FX_Blast, 0f);
                    if (blast != null)
                    {
                        blast.SetParent(r.transform, false);
                        blast.localPosition = BlastOffset;
                    }
                    var turbo = BF_PoolManager.Instance.SpawnFX((int)QL_Enum.eSpwanID.FX_Blast_Turbo, 0f);
                    if (turbo != null)
                    {
                        var center = FindChild(r.gameObject, "Dummy_Center");
                        turbo.SetParent(center != null ? center : r.transform, false);
                        turbo.localPosition = TurboOffset;
                        turbo.localRotation = Quaternion.identity;
                    }
                    _blast = blast;
                    _turbo = turbo;
                    return Yield(s_wait1, 1);
                }
                case 1:
                    BF_PoolManager.Instance.DeSpawnFX(_blast, 0f);
                    BF_PoolManager.Instance.DeSpawnFX(_turbo, 0f);
                    return End();
                default:
                    return End();
            }
        }

        public override void Dispose()
        {
            _blast = null;
            _turbo = null;
            base.Dispose();
        }
    }

    private static bool IsFlyingMode => !BF_CheatKey.IsDestroyed && BF_CheatKey.Instance.isFlyingMode;

    private void ShowJetBar(float seconds)
    {
        if (inGameUi != null && inGameUi._JetProgress != null) inGameUi._JetProgress.SetActive(true, seconds);
    }
}
