using Engine;

namespace Game.Gameplay;

// Tuning from the character row, and steering: joystick, keys, tilt and gyroscope change the two step speeds.
public partial class QL_Player
{
    /// <summary>The class defaults of the movement values, used when a character row cannot drive the robot.</summary>
    public static tbl_character DefaultCharacterRow => new()
    {
        hasValue = true,
        vertical = 0f,
        horizontal = 0f,
        reachTime = 1f,
        verticalAccel = 0.2125f,
        verticalAccelAdd = 0.025f,
        verticalMaxVel = 0.3f,
        verticalMaxVelAdd = 0.05f,
        horizontalAccel = 0.185f,
        horizontalAccelAdd = 0.02f,
        horizontalMaxVel = 0.3f,
        horizontalMaxVelAdd = 0.03f,
        verticalRealMaxVel = 0.05f,
        horizontalRealMaxVel = 0.05f,
        gravity = 3f,
        gravityAdd = 0.33f,
        blockJump = 0.325f,
        blockArrowUpVel = 0.25f,
        blockArrowRightVel = 0.125f,
        blockDoubleArrowVel = 0.47f,
        blockReverseVel = 0.3f,
        blockJetAccel = 0.475f,
        blockJetMaxVel = 0.4f,
        blockDeAccel = 0.0625f,
        blockDeAccelRate = 0.0825f,
    };

    /// <summary>
    /// A row that is missing or whose reach time is not above 0 would make every bounce velocity not a number:
    /// it is reported and the class defaults drive the robot instead.
    /// </summary>
    private static tbl_character CheckCharacterRow(tbl_character row)
    {
        if (row.hasValue && row.reachTime > 0f && float.IsFinite(row.reachTime)) return row;
        var what = row.hasValue
            ? $"Character row {row.index} has the reach time {row.reachTime}, which is not above 0"
            : "The robot has no character row";
        Debug.LogError(what + "; the robot uses its class defaults.");
        var fallback = DefaultCharacterRow;
        fallback.index = row.index;
        fallback.name = row.name;
        return fallback;
    }

    /// <summary>Start speeds, accelerations, top speeds and bounce height from the row, and their limits.</summary>
    public void InitCharacterInfo(tbl_character _charData)
    {
        var row = CheckCharacterRow(_charData);
        Vertical = row.vertical;
        Horizontal = row.horizontal;
        ReachTime = row.reachTime;
        VerticalAccel = row.verticalAccel;
        VerticalAccelAdd = row.verticalAccelAdd;
        VerticalMaxVel = row.verticalMaxVel;
        VerticalMaxVelAdd = row.verticalMaxVelAdd;
        HorizontalAccel = row.horizontalAccel;
        HorizontalAccelAdd = row.horizontalAccelAdd;
        HorizontalMaxVel = row.horizontalMaxVel;
        HorizontalMaxVelAdd = row.horizontalMaxVelAdd;
        VerticalRealMaxVel = row.verticalRealMaxVel;
        HorizontalRealMaxVel = row.horizontalRealMaxVel;
        Gravity = row.gravity;
        GravityAdd = row.gravityAdd;

        // Two steps of 40 × 0.05 either side for speeds and accelerations, three for the bounce height.
        VerticalAccelMax = VerticalAccel + VerticalAccelAdd * 40f * 0.05f;
        VerticalAccelMin = VerticalAccel - VerticalAccelAdd * 40f * 0.05f;
        VerticalMaxVelMax = VerticalMaxVel + VerticalMaxVelAdd * 40f * 0.05f;
        VerticalMaxVelMin = VerticalMaxVel - VerticalMaxVelAdd * 40f * 0.05f;
        HorizontalAccelMax = HorizontalAccel + HorizontalAccelAdd * 40f * 0.05f;
        HorizontalAccelMin = HorizontalAccel - HorizontalAccelAdd * 40f * 0.05f;
        HorizontalMaxVelMax = HorizontalMaxVel + HorizontalMaxVelAdd * 40f * 0.05f;
        HorizontalMaxVelMin = HorizontalMaxVel - HorizontalMaxVelAdd * 40f * 0.05f;
        GravityMax = Gravity + (GravityAdd + GravityAdd) * 1.5f;
        GravityMin = Gravity - (GravityAdd + GravityAdd) * 1.5f;
    }

    /// <summary>Binds the on-screen joystick's move event to the steering.</summary>
    public void SetVpad(VirtualJoystick? _Joystick) => Bind(_Joystick);

    /// <summary>Binds an on-screen direction pad's move event to the steering.</summary>
    public void SetDpad(VirtualJoystick? _dPad) => Bind(_dPad);

    // The joystick lives with the UI root, longer than any robot: the robot unbinds itself when it goes, or
    // every run would leave a listener behind that steers a robot no longer there.
    private void Bind(VirtualJoystick? stick)
    {
        if (stick == null) return;
        _onMove ??= OnVPadMove;
        stick.onMove.AddListener(_onMove);
        _boundSticks.Add(stick);
    }

    private void UnbindSticks()
    {
        if (_onMove == null) return;
        foreach (var stick in _boundSticks)
            if (stick != null) stick.onMove.RemoveListener(_onMove);
        _boundSticks.Clear();
    }

    /// <summary>Switches tilt steering; switching on takes the device's tilt as the rest position.</summary>
    public void OnAcceleration()
    {
        isAcceleration = !isAcceleration;
        if (isAcceleration) InitAccelerationPos = Input.acceleration;
    }

    /// <summary>Tilt, keys or gyroscope, sampled once per physics step in normal play.</summary>
    private void SteerFromDevice()
    {
        float x, y;
        // The engine's input once: each static Input read looks the engine and its input up again.
        var input = InputState.Of(EngineContext.Current);
        if (isAcceleration)
        {
            var a = input.Acceleration;
            x = a.x - InitAccelerationPos.x;
            y = a.y - InitAccelerationPos.y;
        }
        else
        {
            y = 0f;
            if (input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.W)) y = 1f;
            if (input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.S)) y = -1f;
            x = 0f;
            if (input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.D)) x = 1f;
            if (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.A)) x = -1f;
            var global = QL_Global.Instance;
            if (global.isGyro)
            {
                float pitch, roll;
                var source = global.Gyro;
                if (source != null)
                {
                    pitch = source.pitch;
                    roll = source.roll;
                }
                else
                {
                    var device = input.Gyro;
                    pitch = device.pitch;
                    roll = device.roll;
                }
                y = Mathf.Clamp(pitch / 10f, -1f, 1f);
                x = Mathf.Clamp(roll / -10f, -1f, 1f);
            }
        }
        OnVPadMove(new Vector2(x, y));
    }

    /// <summary>
    /// One steering input: accelerations paced by <see cref="DeltaTime"/>, a soft top speed that bleeds off and a
    /// hard cap that a double-forward boost may pass. Ignored while landing or waiting, and once the current map's
    /// goal is marked (or while no map is held).
    /// </summary>
    public void OnVPadMove(Vector2 _Pos)
    {
        if (PlayerState is QL_Enum.ePlayerState.Landing or QL_Enum.ePlayerState.Wait or QL_Enum.ePlayerState.WaitAndFlowTime) return;
        var map = CurrentMap();
        if (map == null || map.isGoal) return;
        var m = _isMoveValue ? QL_Constant.joystickMoveValue : 1.5f;
        Horizontal += _Pos.x * m * HorizontalAccel * DeltaTime;
        Vertical += _Pos.y * m * VerticalAccel * DeltaTime;
        Vertical = Cap(Vertical, VerticalMaxVel, VerticalRealMaxVel);
        Horizontal = Cap(Horizontal, HorizontalMaxVel, HorizontalRealMaxVel);
        if (inGameUi != null) inGameUi.CheatAccelValue(VerticalMaxVel, Vertical);
    }

    private float Cap(float speed, float soft, float margin)
    {
        if (speed > soft) speed -= BlockDeAccel * DeltaTime;
        if (speed > soft + margin && !isDoubleForword) speed = soft + margin;
        if (speed < -soft) speed += BlockDeAccel * DeltaTime;
        if (speed < -soft - margin && !isDoubleForword) speed = -soft - margin;
        return speed;
    }
}
