/*
 * Gathers interface colours in two forms: hex code strings as constants, and Color values built
 * once when the type is initialised, nearly all through Rgb. A single private instance holds the
 * map from equipment grade to notice code, and the static lookup reads it. Nothing here changes
 * after initialisation.
 */
using Engine;

namespace BF;

/// <summary>A colour palette that no screen reads; kept with its codes for the samples.</summary>
public class ColorHelper
{
    /// <summary>
    /// Some codes start with # and others do not, so a caller has to add or strip it to suit the
    /// parser it uses.
    /// </summary>
    public const string SeasonButtonDisableColorCode = "575D69";
    public const string SeasonButtonEnableColorCode = "FFFFFF";
    public const string MissionConditionTextColorCode = "FFEF97";
    public const string EasySkillValueColorCode = "#A3E741";
    public const string DifficultySkillValueColorCode = "#FF5842";
    public const string ChainEquipmentColorCode = "#FFEB00";
    /// <summary>
    /// Eight digits, those of ChainEquipmentColorCode followed by 66, so code that expects six
    /// digits cannot take it.
    /// </summary>
    public const string NoneChainEquipmentColorCode = "FFEB0066";
    public const string RankColorCode = "#437ee2";
    public const string SlideNoticeStar4EquipmentGain = "#F78EFF";
    public const string SlideNoticeStar5EquipmentGain = "#FF5757";
    public const string SlideNoticeStar6EquipmentGain = "#FFCC00";
    public const string EnoughCode = "#000000";
    public const string NotEnoughCode = "#ff5842";

    public static readonly Color CommonStateTextColor = Rgb(0xFF, 0xD2, 0xFF);
    public static readonly Color EmergencyStateTextColor = Rgb(0xFF, 0x26, 0x55);
    public static readonly Color TutorialMissionBgColor = Rgb(0xD3, 0x7F, 0xFF, 0.4f);
    public static readonly Color AccidentalMissionBgColor = Rgb(0x1C, 0xC6, 0xFF, 0.4f);
    public static readonly Color StoryMissionBgColor = Rgb(0x1D, 0xAE, 0x63, 0.4f);
    public static readonly Color AccidentalMissionGiveUpButtonColor = Rgb(0xB7, 0x1A, 0x40);
    public static readonly Color ShortcutColor = Rgb(0x16, 0xAD, 0x5F);
    public static readonly Color DisabledColor = Rgb(0x77, 0x77, 0x77);
    public static readonly Color RewardColor = Rgb(0xFE, 0xB8, 0x00);
    public static readonly Color ConfirmColor = Rgb(0x1C, 0xC6, 0xFF);
    public static readonly Color StoryMissionActiveColor = Rgb(0xFF, 0xEF, 0x97);
    /// <summary>
    /// The same channels as StoryMissionActiveColor at half alpha; change both together to keep
    /// them matched.
    /// </summary>
    public static readonly Color StoryMissionInActiveColor = Rgb(0xFF, 0xEF, 0x97, 0.5f);
    public static readonly Color NotHaveFishColor = Rgb(0x00, 0x00, 0x00, 0.6f);
    public static readonly Color McTagColor = Rgb(0x3D, 0xAB, 0x24);
    public static readonly Color ProTagColor = Rgb(0x00, 0x7C, 0xC5);
    public static readonly Color SupporterLockImageColor = Rgb(0xFF, 0xFF, 0xFF, 0.6980392f);
    /// <summary>
    /// Given as fractions because 0.875474 × 255 is about 223.2, which is not a whole channel value
    /// that Rgb could take.
    /// </summary>
    public static readonly Color SupporterEmptyImageColor = new(0f, 0.875474f, 1f, 0.8196079f);
    public static readonly Color SpeechButtonColor = Rgb(0x16, 0x46, 0x88);
    public static readonly Color TreasureBoxOpenReadyColor = Rgb(0xCE, 0xD6, 0xE6);
    public static readonly Color TreasureBoxOpeningColor = Rgb(0xFF, 0xDD, 0x1E);
    public static readonly Color SelectedSkillTypeStringColor = Rgb(0xFF, 0xC9, 0x00);
    public static readonly Color AdvertisementsActiveColor = Rgb(0xFF, 0x58, 0x42);
    /// <summary>
    /// Equal to DisabledColor but held separately, so changing one leaves the other as it is.
    /// </summary>
    public static readonly Color AdvertisementsInActiveColor = Rgb(0x77, 0x77, 0x77);
    public static readonly Color FishCollectionTabCellUnselectColor = Rgb(0x84, 0x87, 0x8B);
    public static readonly Color FishCollectionTabCellBroadcastSelectColor = Rgb(0x1C, 0xC6, 0xFF);
    public static readonly Color FishCollectionTabCellCooperationSelectColor = Rgb(0x18, 0xDB, 0x76);

    /// <summary>
    /// The constructor reads only constants, so this line's place among the static fields does not
    /// matter. If the codes became static fields declared further down, they would still be null
    /// here.
    /// </summary>
    private static readonly ColorHelper _instance = new();

    private readonly Dictionary<int, string> _slideNoticeEquipGradeColor;

    private ColorHelper()
    {
        // Grade 5 yields #FF5757, while 3 or 7 is missing here and falls back to the grade-4 code
        // in the lookup.
        _slideNoticeEquipGradeColor = new Dictionary<int, string>
        {
            { 4, SlideNoticeStar4EquipmentGain },
            { 5, SlideNoticeStar5EquipmentGain },
            { 6, SlideNoticeStar6EquipmentGain },
        };
    }

    /// <summary>The notice colour code of an equipment grade; the grade-4 code for grades without one.</summary>
    public static string GetSlideNoticeEquipGradeColor(int grade)
        => _instance._slideNoticeEquipGradeColor.TryGetValue(grade, out var code) ? code : SlideNoticeStar4EquipmentGain;

    /// <summary>
    /// Channels run from 0 to 255 and are divided as floats, so 0xD3 becomes 211/255, about 0.827;
    /// integer division would turn everything below 255 into 0. Alpha is already a fraction and
    /// passes through unchanged, opaque when omitted.
    /// </summary>
    private static Color Rgb(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);
}
