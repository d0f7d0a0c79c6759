/*
 * Turns a table record into its display name: each GetName overload passes a key pattern, a number
 * from the record and a text category to Text, which fills in the key and asks BF_Localization for
 * it.
 */
using System.Globalization;

namespace Game.Framework.Tables;

/// <summary>Localised display names of table records: the record's number put into a key pattern of a text category.</summary>
public static class BF_TableExtend
{
    public static string GetName(tbl_item item) => Text("tbl_item_name_{0}", item.index, eTextCategory.tbl_item);

    public static string GetName(tbl_shop shop) => Text("tbl_shop_name_{0}", shop.index, eTextCategory.tbl_shop);

    /// <summary>
    /// Uses the key pattern and category of tbl_shop, so row 3 here and shop row 3 get the same
    /// name.
    /// </summary>
    public static string GetName(tbl_shoptest shop) => Text("tbl_shop_name_{0}", shop.index, eTextCategory.tbl_shop);

    public static string GetName(tbl_character character) => Text("tbl_chracter_name_{0}", character.index, eTextCategory.tbl_character);

    /// <summary>
    /// Keyed by talkId instead of index, so rows with the same talkId share one name.
    /// </summary>
    public static string GetName(tbl_talkSquence talk) => Text("tbl_talk_name_{0}", talk.talkId, eTextCategory.tbl_talk);

    /// <summary>
    /// Item 7 becomes the key "tbl_item_name_7".
    /// </summary>
    private static string Text(string pattern, int number, eTextCategory category)
        => BF_Localization.Instance.GetText(string.Format(CultureInfo.InvariantCulture, pattern, number), category);
}
