using Engine;

namespace Game.Gameplay;

/// <summary>Gameplay tuning constants and the names of stored keys (each key's value is its own name).</summary>
public static class QL_Constant
{
    public static readonly float joystickMoveValue = 2.3f;
    public static readonly int cMaxPageForStage = 10;
    public static readonly int cMaxStageForPage = 9;

    /// <summary>Number of stages and stage map files; stage indexes run 0..89.</summary>
    public const int MAX_STAGE = 90;

    public static readonly int cMapWidthMax = 15;
    public static readonly int cMapHeightMax = 200;
    public static readonly int cSectorMax = 4;
    public static readonly int cSectorLineMax = 20;
    public static readonly int cLineBlockMax = 30;

    /// <summary>Edge of one grid cell in world units, along x and z.</summary>
    public static readonly float cBlockSize = 2f;

    public static readonly float cTileJumpRate = 1f;
    public static readonly float cArrowJumpRate = 1.2f;
    public static readonly float cDoubleArrowJumpRate = 1.4f;
    public static readonly float cCameraPosY = 7.17f;
    public static readonly float cCameraPosZ = -3.96f;
    public static readonly float cCameraLookY = 1.23f;
    public static readonly float cCameraLookZ = 3.28f;
    public static readonly float cJetTime = 2f;

    /// <summary>Seconds: the endless mode's time ceiling and the base of a cleared stage's reported play time.</summary>
    public const float PLAY_TIME = 120f;

    public const float WARNING_TIME = 10f;
    public const float TILE_TIME_UP = 10f;
    public const float TILE_TIME_DOWN = -10f;
    public const int LIMIT_COMBO_COUNT = 1000;

    /// <summary>Atlas offsets of the block materials of the first older map builder.</summary>
    public static readonly Vector2[] cBlockUVOffset = BlockUvOffsets();

    /// <summary>Declared; nothing reads it.</summary>
    public static readonly Vector2[] cAllBlockUVOffset = AllBlockUvOffsets();

    public const string KEY_TUTORIAL = "KEY_TUTORIAL";
    public const string KEY_PLAY_COUNT = "KEY_PLAY_COUNT";
    public const string KEY_IS_JOYSTICK_DYNAMIC = "KEY_IS_JOYSTICK_DYNAMIC";
    public const string KEY_REMOTE_SETTING = "KEY_REMOTE_SETTING";
    public const string KEY_CHEAT_ACCEL_MAX = "KEY_CHEAT_ACCEL_MAX";

    /// <summary>The base life of every run; the run values add the further lives.</summary>
    public const int DEFAULT_LIFE_COUNT = 1;

    public const float CONTINUE_ADD_TIME = 60f;
    public const string KEY_CHECK_BUFF_LIFE_FOR_STAGE = "KEY_CHECK_BUFF_LIFE_FOR_STAGE";
    public const string KEY_APP_REVIEW = "KEY_APP_REVIEW";
    public const string KEY_THE_END = "KEY_THE_END";

    /// <summary>The app's store page (configuration).</summary>
    public static readonly string ANDROID_REVIEW = "https://store.example/android/com.studio.robobounce";

    /// <summary>A second store page (configuration); nothing reads it.</summary>
    public static readonly string IOS_REVIEW = "https://store.example/ios/com.studio.robobounce";

    /// <summary>Next-stage indexes (from 0) at which the title asks once for a store review.</summary>
    public static readonly int[] REVIEW_STAGE_INDEX = { 5, 10, 20, 30 };

    public const string KEY_REVIEW_STAGE = "KEY_REVIEW_STAGE";

    /// <summary>Minutes: the interstitial interval stored when the remote settings give none.</summary>
    public const float INTERSTITIAL_ADS_TERM_TIME = 2f;

    public const int MAX_PUSH_COUNT = 30;
    public const float REMAIN_TIME_NOTI_30 = 30f;
    public const float REMAIN_TIME_NOTI_10 = 10f;

    private static Vector2[] BlockUvOffsets()
    {
        var a = new Vector2[21];
        for (var i = 0; i < 16; i++) a[i] = new Vector2(0.25f * (i % 4), 0.25f * (i / 4));
        a[16] = new Vector2(0f, 0f);
        a[17] = new Vector2(0.5f, 0f);
        a[18] = new Vector2(0f, 0.5f);
        a[19] = new Vector2(0.5f, 0.5f);
        a[20] = new Vector2(0f, 0f);
        return a;
    }

    private static Vector2[] AllBlockUvOffsets()
    {
        var a = new Vector2[21];
        for (var i = 0; i < 16; i++) a[i] = new Vector2(0.2f * (i % 4), 0.2f * (i / 4 + 1));
        a[16] = new Vector2(0.8f, 0.4f);
        a[17] = new Vector2(0.8f, 0.2f);
        a[18] = new Vector2(0.8f, 0.8f);
        a[19] = new Vector2(0.8f, 0.6f);
        a[20] = new Vector2(0f, 0f);
        return a;
    }
}
