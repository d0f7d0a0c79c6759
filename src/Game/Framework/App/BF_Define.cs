namespace Game.Framework.App;

/// <summary>The framework's constants: language names, stored key names, bone names and timings.</summary>
public static class BF_Define
{
    /// <summary>Language names the text lookup takes, indexed by <see cref="BF_Enum.eLanguage"/>.</summary>
    public static readonly string[] aLanguage =
    {
        "Korean", "English", "Chinese (Simplified)", "Japanese", "Spanish", "Portuguese",
    };

    /// <summary>Language names for display, indexed by <see cref="BF_Enum.eLanguage"/>.</summary>
    public static readonly string[] aLanguageName =
    {
        "한국어", "English", "简体字", "日本語", "Español", "Portugués",
    };

    public static readonly string[] aLeaderBoardID = { "leaderBoard1", "leaderBoard2" };

    public static readonly string[] aAcievementID =
    {
        "achievement1", "achievement2", "achievement3", "achievement4", "achievement5",
    };

    /// <summary>Bones accessories attach to, indexed by <see cref="BF_Enum.eAccessoriesBone"/>.</summary>
    public static readonly string[] aAccessoriesBoneName =
    {
        "Bip001 HeadNub", "Bip001 Neck", "Bip001 Spine1", "Bip001 L Hand", "Bip001 R Hand", "Bip001 L Foot", "Bip001 R Foot",
    };

    public const int MIN_MULTI_PLAYER_COUNT = 2;
    public const int MAX_MULTI_PLAYER_COUNT = 2;
    public const string PLAYER_IMAGE_FILE_NAME = "playerImage.png";

    public const string KEY_SETTING_SOUND = "KEY_SETTING_SOUND";
    public const string KEY_SETTING_SOUND_BGM = "KEY_SETTING_SOUND_BGM";
    public const string KEY_SETTING_SOUND_BGM_VALUE = "KEY_SETTING_SOUND_BGM_VALUE";
    public const string KEY_SETTING_SOUND_EFFECT = "KEY_SETTING_SOUND_EFFECT";
    public const string KEY_SETTING_SOUND_EFFECT_VALUE = "KEY_SETTING_SOUND_EFFECT_VALUE";
    public const string KEY_SETTING_VIBRATION = "KEY_SETTING_VIBRATION";
    public const string KEY_SETTING_PUSH = "KEY_SETTING_PUSH";

    /// <summary>Declared only: the device language decides on every start.</summary>
    public const string KEY_SETTING_LANGUAGE = "KEY_SETTING_LANGUAGE";

    /// <summary>Seconds a button's press animation runs before its screen change.</summary>
    public const float UI_BUTTON_ANI_TIME = 0.4f;

    public const float OPEN_KEY_ADD_TIME = 10f;
}
