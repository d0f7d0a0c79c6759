using System.Collections;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The robot. Its height is the rigid body's (gravity on, one launch velocity per bounce); along the map (z) and
/// sideways (x) it adds its own two step speeds to its position once per physics step. A 14-state machine runs in
/// the physics step; block contact, steering, the jet flight, falls and the goal each live in a file of their own.
/// </summary>
public partial class QL_Player : Behaviour
{
    private const string AnimPlayerState = "PlayerState";
    private const string AnimJump = "Jump";
    private const string JetStartStateName = "JetAccel_Start";
    private const string GoalStateName = "Goal";

    /// <summary>Position of the block of the last bounce; a continue restarts above it.</summary>
    public Vector3 LastJumpPos;

    /// <summary>Jump rate of the last contact; nothing reads it.</summary>
    public float JumpRate = 1f;

    public QL_Enum.ePlayerState PlayerState = QL_Enum.ePlayerState.Wait;

    /// <summary>Animation id waiting to be sent to the animator (a <see cref="QL_Enum.ePlayerAni"/> value).</summary>
    public int PlayerAniID;

    /// <summary>The robot's rigid body: velocity and gravity switch.</summary>
    public Rigidbody? Capsule;

    /// <summary>Step speed along z, units per physics step.</summary>
    public float Vertical;

    /// <summary>Step speed along x, units per physics step.</summary>
    public float Horizontal;

    /// <summary>Seconds after a bounce at which the robot passes its bounce height.</summary>
    public float ReachTime = 1f;

    public float VerticalAccel = 0.2125f;
    public float VerticalAccelAdd = 0.025f;
    public float VerticalAccelMax;
    public float VerticalAccelMin;
    public float VerticalMaxVel = 0.3f;
    public float VerticalMaxVelAdd = 0.05f;
    public float VerticalMaxVelMax;
    public float VerticalMaxVelMin;
    public float HorizontalAccel = 0.185f;
    public float HorizontalAccelAdd = 0.02f;
    public float HorizontalAccelMax;
    public float HorizontalAccelMin;
    public float HorizontalMaxVel = 0.3f;
    public float HorizontalMaxVelAdd = 0.03f;
    public float HorizontalMaxVelMax;
    public float HorizontalMaxVelMin;

    /// <summary>Margin above the soft top speed along z that forms the hard cap.</summary>
    public float VerticalRealMaxVel = 0.05f;

    public float HorizontalRealMaxVel = 0.05f;

    /// <summary>Bounce height: units above the bounce point the robot passes <see cref="ReachTime"/> seconds after a bounce.</summary>
    public float Gravity = 3f;

    public float GravityAdd = 0.33f;
    public float GravityMax;
    public float GravityMin;

    /// <summary>Copied from the character row; nothing reads it.</summary>
    public float BlockJump = 0.325f;

    /// <summary>Speed given by the forward and backward arrow blocks.</summary>
    public float BlockArrowUpVel = 0.25f;

    /// <summary>Speed given by the right and left arrow blocks.</summary>
    public float BlockArrowRightVel = 0.125f;

    /// <summary>Speed given by the double-forward block.</summary>
    public float BlockDoubleArrowVel = 0.47f;

    public float BlockReverseVel = 0.3f;
    public float BlockJetAccel = 0.475f;
    public float BlockJetMaxVel = 0.4f;

    /// <summary>Deceleration per second applied above the soft top speed.</summary>
    public float BlockDeAccel = 0.0625f;

    public float BlockDeAccelRate = 0.0825f;

    /// <summary>The map's start position given to <see cref="SetStartPos"/>; nothing reads it.</summary>
    public Vector3 StartPos;

    /// <summary>Device acceleration at the moment tilt steering was switched on.</summary>
    public Vector3 InitAccelerationPos;

    /// <summary>The jet model shown on the robot during a jet flight.</summary>
    public Transform? JetBlock;

    public Transform? JetFX;
    public Transform? JetFX_BG;

    /// <summary>Spark effect on a robot blown up with no life left.</summary>
    public Transform? FXBoneDieSpark;

    /// <summary>Seconds of a jet flight.</summary>
    public float JetTime = QL_Constant.cJetTime;

    /// <summary>The robot has been initialised; the physics step does nothing before.</summary>
    public bool isInit;

    /// <summary>A block contact is being handled; further contacts are ignored.</summary>
    public bool Doing;

    /// <summary>A double-forward boost runs: the hard speed caps are off.</summary>
    public bool isDoubleForword;

    /// <summary>The hurry-up music rule has fired for the current low-time period.</summary>
    public bool isHurryUp;

    /// <summary>Tilt steering by accelerometer is on.</summary>
    public bool isAcceleration;

    /// <summary>Nothing reads it.</summary>
    public bool isBGM = true;

    /// <summary>Pace steering with the engine's physics step length (else with <see cref="TempDeltaTime"/>).</summary>
    public bool isDeltaTime = true;

    /// <summary>Developer pacing value used when <see cref="isDeltaTime"/> is off.</summary>
    public float TempDeltaTime = 0.02f;

    /// <summary>Pacing value of the current physics step, seconds.</summary>
    public float DeltaTime;

    /// <summary>The map's stage time given at <see cref="Init"/>.</summary>
    public float MapStartTime;

    /// <summary>Remaining time of the run, seconds.</summary>
    public float CurrentTime;

    public Animator? anim;

    /// <summary>The in-game screen, set by <see cref="Init"/>.</summary>
    public InGame_Ui? inGameUi;

    /// <summary>Developer switch: losses of life are ignored.</summary>
    public bool isCheatNoDie;

    /// <summary>Developer switch: the clock stands still.</summary>
    public bool isCheatStopTime;

    /// <summary>Shortens a jet flight by 1.8 s; only the jet end clears it.</summary>
    public bool _isFallingJetMode;

    /// <summary>Steering factor 2.3 when true, 1.5 when false.</summary>
    public bool _isMoveValue = true;

    /// <summary>The robot's blob shadow.</summary>
    public Projector? charShadow;

    /// <summary>The character row of the current run (after the check in <see cref="Init"/>).</summary>
    private tbl_character _charData;

    // What the robot was doing when the run was paused; the resume restores it instead of forcing normal play.
    private bool _hasPauseSnapshot;
    private QL_Enum.ePlayerState _pausedState;
    private bool _pausedGravity;

    private Action<Vector2>? _onMove;
    private readonly List<VirtualJoystick> _boundSticks = new();
    private Func<float>? _linkGravity;
    private Action? _linkStart;

    /// <summary>The framework reaches the robot through its link: the camera's move time and the first-play tutorial's start.</summary>
    protected override void Awake()
    {
        if (_debounces.Count == 0) _debounces.Push(new DebounceRoutine(this));
        _landing ??= new LandingRoutine(this);
        MakeRoutines();
        // The jet's and the boost's effects hang under these: room for them now, not at the first take-off.
        var bottom = FindChild(gameObject, "Dummy_Bottom");
        if (bottom != null) bottom.EnsureChildCapacity(2);
        var center = FindChild(gameObject, "Dummy_Center");
        if (center != null) center.EnsureChildCapacity(2);
        var link = RobotLink.Current;
        link.gravity = _linkGravity ??= () => Gravity;
        link.startFromTutorial = _linkStart ??= StartFromTutorial;
    }

    protected override void Start()
    {
        Capsule = GetComponent<Rigidbody>();
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        anim = GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        UnbindSticks();
        var link = RobotLink.Current;
        if (ReferenceEquals(link.gravity, _linkGravity)) link.gravity = null;
        if (ReferenceEquals(link.startFromTutorial, _linkStart)) link.startFromTutorial = null;
    }

    /// <summary>The first-play tutorial closed: the robot starts (state StartAni) and is shown.</summary>
    public void StartFromTutorial()
    {
        PlayerState = QL_Enum.ePlayerState.StartAni;
        gameObject.SetActive(true);
    }

    // ---- the physics step ------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (!isInit) return;
        DeltaTime = isDeltaTime ? Time.fixedDeltaTime : TempDeltaTime;
        if (CurrentTime <= QL_Constant.WARNING_TIME && !isHurryUp)
        {
            isHurryUp = true;
            PlayMapBgm(true);
        }
        SendAnimation();
        UpdateShadow();
        switch (PlayerState)
        {
            case QL_Enum.ePlayerState.StartAni:
                Sound.StopEffect(nameof(QL_Enum.eSoundType.Start));
                Sound.PlayEffect(nameof(QL_Enum.eSoundType.Go));
                if (inGameUi != null) inGameUi.PlayGoAni();
                PlayMapBgm(false);
                SetAnimState(1);
                PlayerState = QL_Enum.ePlayerState.Normal;
                if (inGameUi != null) inGameUi.SetStatus(eInGameStatus.Play);
                break;
            case QL_Enum.ePlayerState.Normal:
                StepNormal();
                break;
            case QL_Enum.ePlayerState.Falling:
                if (inGameUi != null) inGameUi.SetStatus(eInGameStatus.Wait);
                BF_DataManager.Instance.fallingCount += 1;
                PlayerState = QL_Enum.ePlayerState.WaitAndFlowTime;
                SetAnimState((int)QL_Enum.ePlayerAni.Falling);
                StartFalling();
                break;
            case QL_Enum.ePlayerState.Hovering:
                PlayerState = QL_Enum.ePlayerState.Normal;
                StartJet();
                break;
            case QL_Enum.ePlayerState.Balancing:
                PlayerState = QL_Enum.ePlayerState.Wait;
                StartBalancing();
                break;
            case QL_Enum.ePlayerState.Rebirth:
                PlayerState = QL_Enum.ePlayerState.Normal;
                PlayerAniID = (int)QL_Enum.ePlayerAni.Restart;
                break;
            case QL_Enum.ePlayerState.Landing:
                if (inGameUi != null) inGameUi.SetActiveModeUi(false, 0f, 0f);
                Move();
                CheckBlockCollision();
                break;
            case QL_Enum.ePlayerState.Bomb:
                PlayerState = QL_Enum.ePlayerState.Normal;
                break;
            case QL_Enum.ePlayerState.BoomOver:
                if (inGameUi != null) inGameUi.SetStatus(eInGameStatus.Wait);
                SetAnimState((int)QL_Enum.ePlayerAni.Die);
                PlayerState = QL_Enum.ePlayerState.Wait;
                Invoke(nameof(InvokeBombOver), 2f);
                break;
            case QL_Enum.ePlayerState.Express:
                PlayerState = QL_Enum.ePlayerState.Falling;
                break;
            case QL_Enum.ePlayerState.FallOver:
                StartFallingOver();
                PlayerState = QL_Enum.ePlayerState.Wait;
                break;
            case QL_Enum.ePlayerState.TimeOver:
                if (inGameUi != null)
                {
                    inGameUi.SetStatus(eInGameStatus.Wait);
                    inGameUi.SetTimeWarning(false);
                }
                Sound.PlayEffect(nameof(QL_Enum.eSoundType.S_Damage01));
                SetAnimState((int)QL_Enum.ePlayerAni.TimeOver);
                PlayerState = QL_Enum.ePlayerState.Wait;
                SetJoystick(false);
                Invoke(nameof(InvokeTimeOver), 2f);
                break;
        }
    }

    private void StepNormal()
    {
        CheckBlockCollision();
        if (PlayerState == QL_Enum.ePlayerState.Normal) CheckPlayTime();
        SteerFromDevice();
        CheckFall();
        Move();
    }

    private void Move()
    {
        var t = transform;
        var p = t.position;
        t.position = new Vector3(p.x + Horizontal, p.y, p.z + Vertical);
    }

    /// <summary>
    /// Sends the pending animation id; ids 17 and 23 are sent again every step until the animator reports the
    /// state they lead to. Without a pending id "PlayerState" goes back to 0, so a state that sets it itself
    /// sends a one-step pulse.
    /// </summary>
    private void SendAnimation()
    {
        if (PlayerAniID == 0)
        {
            SetAnimState(0);
            return;
        }
        if (PlayerAniID == (int)QL_Enum.ePlayerAni.DoubleForword) _isMoveValue = false;
        SetAnimState(PlayerAniID);
        if (PlayerAniID == (int)QL_Enum.ePlayerAni.JetAccel)
        {
            if (AnimStateIs(JetStartStateName)) PlayerAniID = 0;
        }
        else if (PlayerAniID == (int)QL_Enum.ePlayerAni.Goal)
        {
            if (AnimStateIs(GoalStateName)) PlayerAniID = 0;
        }
        else
        {
            PlayerAniID = 0;
        }
    }

    private bool AnimStateIs(string stateName) => anim != null && anim.GetCurrentStateName(0) == stateName;

    private void SetAnimState(int value)
    {
        if (anim != null) anim.SetInteger(AnimPlayerState, value);
    }

    private void SetAnimJump(bool value)
    {
        if (anim != null) anim.SetBool(AnimJump, value);
    }

    private void UpdateShadow()
    {
        if (charShadow == null) return;
        var size = Time.fixedDeltaTime * (30f / transform.position.y);
        if (size > 0.5f) size = 0.5f;
        else if (size < 0.2f) size = 0.2f;
        if (inGameUi != null && inGameUi._JetProgress != null && inGameUi._JetProgress._isShow) size = 1.5f;
        charShadow.orthographicSize = size;
    }

    /// <summary>The clock: runs down by the physics step, stops at 0 and reports time and distance to the screen.</summary>
    public void CheckPlayTime()
    {
        if (!isCheatStopTime)
        {
            CurrentTime -= Time.fixedDeltaTime;
            if (CurrentTime <= 0f) CurrentTime = 0f;
        }
        if (inGameUi == null) return;
        inGameUi.UpdateTime(CurrentTime);
        inGameUi.UpdateDistance(transform.position.z);
    }

    // ---- start of a run ---------------------------------------------------------------------------------------

    /// <summary>Start of a run or map: the robot drops onto the start cell from height 4 and is reset for the run.</summary>
    public virtual void SetStartPos(Vector3 _StartPos, float StageStartTime)
    {
        StartPos = LastJumpPos = _StartPos;
        transform.position = new Vector3(_StartPos.x, 4f, _StartPos.z);
        var body = Body;
        if (body != null) body.velocity = Vector3.zero;
        var character = GetComponentInParent<BF_Character>();
        Init(StageStartTime, character != null ? character.tblCharacter : default);
    }

    /// <summary>Reset for a run: the screen, the clock, the state and the character row's movement values.</summary>
    public void Init(float _StageStartTime, tbl_character _charData)
    {
        inGameUi = FindScreen();
        transform.localRotation = Quaternion.identity;
        var body = Body;
        if (body != null) body.useGravity = true;
        MapStartTime = CurrentTime = _StageStartTime;
        PlayerState = QL_Enum.ePlayerState.Wait;
        DespawnFXBonDieSpark();
        Doing = false;
        isDoubleForword = false;
        isHurryUp = false;
        _hasPauseSnapshot = false;
        var row = CheckCharacterRow(_charData);
        this._charData = row;
        BlockJump = row.blockJump;
        BlockArrowUpVel = row.blockArrowUpVel;
        BlockArrowRightVel = row.blockArrowRightVel;
        BlockDoubleArrowVel = row.blockDoubleArrowVel;
        BlockReverseVel = row.blockReverseVel;
        BlockJetAccel = row.blockJetAccel;
        BlockJetMaxVel = row.blockJetMaxVel;
        BlockDeAccel = row.blockDeAccel;
        BlockDeAccelRate = row.blockDeAccelRate;
        InitCharacterInfo(row);
        isInit = true;
    }

    /// <summary>The character row of the current run.</summary>
    public tbl_character CharacterData => _charData;

    // ---- small stop and restart operations ----------------------------------------------------------------------

    /// <summary>The contact debounce: 0.1 s after a bounce the next contact is handled again.</summary>
    // Waits hold no state, so every robot can share one.
    private static readonly WaitForSeconds s_debounceWait = new(0.1f);

    // The fixed waits of the robot's routines, shared the same way: a jet's blinking asks for one every few steps.
    private static readonly WaitForSeconds s_wait0_05 = new(0.05f);
    private static readonly WaitForSeconds s_wait0_1 = new(0.1f);
    private static readonly WaitForSeconds s_wait0_3 = new(0.3f);
    private static readonly WaitForSeconds s_wait0_5 = new(0.5f);
    private static readonly WaitForSeconds s_wait0_7 = new(0.7f);
    private static readonly WaitForSeconds s_wait1 = new(1f);
    private static readonly WaitForSeconds s_wait2 = new(2f);

    public IEnumerator Waiting()
    {
        yield return s_debounceWait;
        Doing = false;
        SetAnimJump(false);
    }

    // One routine made with the robot, and room to return it: the first bounce of a run allocates nothing either.
    private readonly Stack<DebounceRoutine> _debounces = new(2);

    /// <summary>Starts <see cref="Waiting"/>'s debounce with a reused routine: a bounce allocates nothing.</summary>
    private void StartDebounce()
    {
        var routine = _debounces.Count > 0 ? _debounces.Pop() : new DebounceRoutine(this);
        StartPooledCoroutine(routine.Begin());
    }

    /// <summary>
    /// The steps of <see cref="Waiting"/> as a routine that goes back to its robot once it has ended. Debounces may
    /// overlap, so the robot keeps every one it made rather than one.
    /// </summary>
    private sealed class DebounceRoutine(QL_Player robot) : StepRoutine(robot)
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    return Yield(s_debounceWait, 1);
                case 1:
                    Robot.Doing = false;
                    Robot.SetAnimJump(false);
                    return End();
                default:
                    return End();
            }
        }

        public override void Dispose()
        {
            if (IsFree) return;
            base.Dispose();
            Robot._debounces.Push(this);
        }
    }

    /// <summary>Out of time: the robot stops where it is, unless the run already ended.</summary>
    public void SetTimeOver()
    {
        CurrentTime = 0f;
        if (inGameUi != null && inGameUi.nowStatus is eInGameStatus.Fail or eInGameStatus.Success) return;
        Horizontal = Vertical = 0f;
        StopBody(false);
        PlayerState = QL_Enum.ePlayerState.TimeOver;
    }

    /// <summary>The run is given up: the robot stops where it is; its state stays.</summary>
    public void SetEndGameFromPause()
    {
        CurrentTime = 0f;
        Horizontal = Vertical = 0f;
        StopBody(false);
    }

    /// <summary>
    /// Play goes on: after a countdown the robot plays normally with gravity; after a pause it goes back to what it
    /// was doing (a jet flight, the goal jump or the ship landing keep their state and their gravity).
    /// </summary>
    public void SetRestart()
    {
        if (_hasPauseSnapshot)
        {
            _hasPauseSnapshot = false;
            PlayerState = _pausedState;
            var b = Body;
            if (b != null) b.useGravity = _pausedGravity;
            return;
        }
        PlayerState = QL_Enum.ePlayerState.Normal;
        var body = Body;
        if (body != null) body.useGravity = true;
    }

    /// <summary>Remembers the state and the gravity switch for the resume after a pause.</summary>
    public void KeepStateForResume()
    {
        _hasPauseSnapshot = true;
        _pausedState = PlayerState;
        var body = Body;
        _pausedGravity = body == null || body.useGravity;
    }

    /// <summary>Flips the pacing between the physics step length and the developer value.</summary>
    public void OnDeltaTime() => isDeltaTime = !isDeltaTime;

    /// <summary>Starts the jet take-off from where the robot is, without a jet block.</summary>
    public void FlyingMode()
    {
        PlayerState = QL_Enum.ePlayerState.Balancing;
        Horizontal = Vertical = 0f;
        StopBody(false);
        Doing = false;
    }

    /// <summary>Developer move to 95 % of the stage's goal distance (x and y kept).</summary>
    public void CheatMoveGoalPos()
    {
        if (inGameUi == null || inGameUi.stageMode == null) return;
        var p = transform.position;
        transform.position = new Vector3(p.x, p.y, inGameUi.stageMode.maxDistance * 2f * 19f / 20f);
    }

    // ---- shared helpers ---------------------------------------------------------------------------------------

    /// <summary>The rigid body, taken when first needed if the robot has not started yet.</summary>
    private Rigidbody? Body
    {
        get
        {
            if (Capsule == null) Capsule = GetComponent<Rigidbody>();
            return Capsule == null ? null : Capsule;
        }
    }

    /// <summary>Velocity 0 and the given gravity switch.</summary>
    private void StopBody(bool gravity)
    {
        var body = Body;
        if (body == null) return;
        body.velocity = Vector3.zero;
        body.useGravity = gravity;
    }

    private void SetGravity(bool on)
    {
        var body = Body;
        if (body != null) body.useGravity = on;
    }

    private static BF_Sound Sound => BF_Sound.Instance;

    private static BF_DataManager Data => BF_DataManager.Instance;

    private static InGame_Ui? FindScreen()
    {
        if (BF_UiManager.IsDestroyed) return null;
        return BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) as InGame_Ui;
    }

    private static QL_MapManager3? MapManager => QL_MapManager3.Existing;

    private static QL_MapData? CurrentMap()
    {
        var mgr = MapManager;
        return mgr == null ? null : mgr.GetCurrentMapData(false);
    }

    private static void PlayMapBgm(bool hurryUp)
    {
        var mgr = MapManager;
        if (mgr != null) mgr.PlayBGM(hurryUp);
    }

    private static void SetJoystick(bool on)
    {
        if (!BF_UiManager.IsDestroyed) BF_UiManager.Instance.SetActiveJoystick(on);
    }

    private static void CamMovePreset(int row, bool loop)
    {
        var p = BF_Table.Instance.GetTblCameraAni(row);
        BF_Camera.Instance.CamMove(p.cameraPosY, p.cameraPosZ, p.ancherPosY, p.ancherPosZ, loop);
    }

    private static Transform? FindChild(GameObject root, string name)
    {
        var found = BF_Util.FindObject(root, name, false);
        return found == null ? null : found.transform;
    }
}
