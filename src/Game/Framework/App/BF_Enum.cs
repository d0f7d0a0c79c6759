namespace Game.Framework.App;

/// <summary>
/// The framework's enumerations. Several value names are data: scene names, screen template names, sound-group
/// and bus names, and the page-type texts of the ads table.
/// </summary>
public static class BF_Enum
{
    /// <summary>The value's name is the scene's name.</summary>
    public enum eGameScene
    {
        Entry = 0,
        Title = 1,
        Lobby = 2,
        InGame = 3,
        Skillz = 4,
        MAX = 5,
    }

    /// <summary>The value's name is the screen's template name in the "Ui" pool.</summary>
    public enum eGameUi
    {
        Null = -1,
        Entry_Ui = 0,
        Title_Ui = 1,
        InGame_Ui = 2,
        Skillz_Ui = 3,
        Lobby_Ui = 4,
        StageSelect_Ui = 5,
        Item_Ui = 6,
        Shop_Ui = 7,
        Setting_Ui = 8,
        PlatformExample_Ui = 9,
        Sound_Ui = 10,
        Pool_Ui = 11,
        ShopTest_Ui = 12,
        MAX = 13,
    }

    public enum eLanguage
    {
        None = -1,
        Korean = 0,
        English = 1,
        Chinese_Simplified = 2,
        Japanese = 3,
        Spanish = 4,
        Portuguese = 5,
        MAX = 6,
    }

    public enum eStageStatus
    {
        Lock = 0,
        Open = 1,
        Clear = 2,
    }

    /// <summary>Sound-group and bus names.</summary>
    public enum eSound
    {
        BgmTitle = 0,
        BgmLobby = 1,
        BgmInGame = 2,
        EffectArrow = 3,
        BusBgm = 4,
        BusEffect = 5,
        BusVoice = 6,
        MAX = 7,
    }

    public enum ePartsType
    {
        BaseBody = 0,
        Head = 1,
        UpperBody = 2,
        LowerBody = 3,
        MAX = 4,
    }

    public enum eAccessoriesBone
    {
        Head = 0,
        Neck = 1,
        Body = 2,
        LHand = 3,
        RHand = 4,
        LLeg = 5,
        RLeg = 6,
        MAX = 7,
    }

    /// <summary>The value's name is the page-type text of the ads table.</summary>
    public enum AdPageType
    {
        None = 0,
        Banner = 1,
        Interstitial = 2,
        Rewarded = 3,
    }

    public enum eAdsShowType
    {
        Band = 0,
        Middle = 1,
        Full = 2,
        Video = 3,
    }

    public enum eNetworkMode
    {
        Off_Line = 0,
        StandAlone = 1,
        Net_Single = 2,
        Net_Multi = 3,
    }

    public enum eCrossPromotionType
    {
        None = 0,
        Pendrel = 1,
    }

    /// <summary>Length units.</summary>
    public enum eUnitType
    {
        Cm = 0,
        Inch = 1,
        Feet = 2,
        Max = 3,
    }

    public enum eAnchor
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        Left = 3,
        Center = 4,
        Right = 5,
        BottomLeft = 6,
        BottomCenter = 7,
        BottomRight = 8,
    }

    public enum eItemType
    {
        Rod = 1,
        Reel = 2,
        Line = 3,
        Lure = 4,
        Ship = 5,
    }

    public enum eFishHistoryInfo
    {
        None = 0,
        New = 1,
        Best = 2,
    }
}
