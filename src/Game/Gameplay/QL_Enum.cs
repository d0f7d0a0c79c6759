/*
 * Gives names to the numbers and strings the gameplay code passes around: run state and mode,
 * block types, pool indexes, layers, animations and sounds. The types are independent of each
 * other and hold no logic, so the same number means different things in different enums. Members
 * are assigned explicit values, which lets one be moved in the source without changing its number.
 */
namespace Game.Gameplay;

/// <summary>
/// The gameplay enumerations. Names are data where they become text: sound names are sound-group names,
/// item-block text names are sprite names.
/// </summary>
public static class QL_Enum
{
    public enum eInGameState { Ready = 0, Play = 1, Finish = 2, Wait = 3, Max = 4 }

    public enum ePlayerDirection { Forward = 0, Backward = 1 }

    public enum eDrawMap { PrevMap = 0, NowMap = 1, NextMap = 2, Max = 3 }

    /// <summary>
    /// Order matters: QL_MapData.GetStageTime tests for Random or above, so a mode numbered past
    /// Random also gets the fixed 60 seconds. Only Infinity turns stage -1 into a random map;
    /// elsewhere -1 wraps to 89.
    /// </summary>
    public enum ePlayMode { Stage = 0, Infinity = 1, Random = 2, Max = 3 }

    /// <summary>Pool-table indexes of blocks, effects and the ship.</summary>
    public enum eSpwanID
    {
        BlockNormal = 1701,
        BlockCrack = 1702,
        FXBone = 1901,
        FXBoneDieSpark = 1907,
        FXBlockCrack = 1908,
        FXJet = 1902,
        FXJet_BG = 1909,
        FX_Confetti_Burst_LR = 1903,
        FX_Confetti_Burst_RL = 1904,
        FX_Blast = 1905,
        FX_Blast_Turbo = 1906,
        OBJ_SpaceShip = 1403,
        All_BlockNormal = 1703,
        /// <summary>
        /// Not an upper bound for the whole enum: it is one past All_BlockNormal (1703), while the
        /// effects run from 1901 to 1909.
        /// </summary>
        Max = 1704,
    }

    /// <summary>
    /// Consecutive numbers, not bit flags: 8 | 9 gives 9, so combining layers needs a shift first,
    /// as in 1 &lt;&lt; 9 = 512.
    /// </summary>
    public enum eLayers { L_Player = 8, L_BlockTop = 9, L_BlockSide = 10 }

    public enum ePlayerAni
    {
        Idle = 0, Start = 1, Restart = 2, Die = 3, Left = 4, Right = 5, Forword = 6, Backword = 7, SpeedUp = 8,
        SpeedDown = 9, GraviteUp = 10, GraviteDown = 11, TimeUp = 12, TimeDown = 13, Bone = 14, Heart = 15,
        Reverse = 16, JetAccel = 17, JetAccelEnd = 18, DoubleForword = 19, Crack = 20, TimeOver = 21, Falling = 22,
        Goal = 23, Max = 24,
    }

    public enum ePlayerState
    {
        StartAni = 0, Normal = 1, Falling = 2, Hovering = 3, Balancing = 4, Rebirth = 5, Landing = 6, Bomb = 7,
        BoomOver = 8, Express = 9, FallOver = 10, TimeOver = 11, Wait = 12, WaitAndFlowTime = 13, Max = 14,
    }

    /// <summary>Block types of the grid (not the map file's cell codes).</summary>
    public enum eBlockType
    {
        /// <summary>
        /// Casting a map cell code to this type gives the wrong block: code 3 is a used cell but
        /// Goal here, and code 1 is a normal block but Left here.
        /// </summary>
        Used = 0, Left = 1, JetAccel = 2, Goal = 3, SpeedUp = 4, SpeedDown = 5, Right = 6, Backword = 7,
        GraviteUp = 8, GraviteDown = 9, TimeUp = 10, TimeDown = 11, Forword = 12, DoubleForword = 13,
        RandomForce = 14, Reverse = 15, Heart = 16, Bone = 17, Crack = 18, GoalHole = 19, Normal = 20, MAX = 21,
    }

    public enum eBlockMtlType { Base00 = 0, Top1 = 1, Top2 = 2, MAX = 3 }

    /// <summary>The value's name is the sprite name.</summary>
    public enum eItemBlockTextEffect { effect_jumpup = 0, effect_jumpdown = 1, effect_speedup = 2, effect_speeddown = 3 }

    /// <summary>The life row's slots, in order.</summary>
    public enum eLifeType { DEFAULT = 0, ADS = 1, INAPP1 = 2, INAPP2 = 3 }

    public enum eAnalyticsEventType { Tournament = 0, Play = 1 }

    public enum eAnalyticsParamType { Score = 0, PlayTime = 1, Die = 2 }

    /// <summary>Sound-group names, and the three bus names.</summary>
    public enum eSoundType
    {
        Title = 0, Lobby = 1, Main = 2, Opening = 3, SinglePlay = 4, Stage1 = 5, Stage1a = 6, Stage2 = 7,
        Stage2a = 8, Stage3 = 9, Stage3a = 10, Beep = 11, Calculation01 = 12, Calculation02 = 13, Clear01 = 14,
        Clear02 = 15, Crack = 16, Decision02 = 17, Drop = 18, Explosion = 19, GameOver = 20, Jet1 = 21, Jet2 = 22,
        Jump_Dbl = 23, Jump_Jmp = 24, Jump_Nor = 25, Star = 26, Pause = 27, Result = 28, Button = 29, Slide = 30,
        StartDrum = 31, Start = 32, TileDown = 33, TileUp = 34, Whistle = 35, Go = 36, Count = 37, time_add = 38,
        S_Damage01 = 39, S_Drop = 40, S_Goal = 41, S_JumpL = 42, SpaceShip = 43, BusBgm = 44, BusEffect = 45,
        /// <summary>
        /// MAX counts the three buses too: sounds take 0 to 43, buses 44 to 46.
        /// </summary>
        BusVoice = 46, MAX = 47,
    }
}
