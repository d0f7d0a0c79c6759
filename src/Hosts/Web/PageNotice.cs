/*
 * Pairs each thing the host says to a person with a text-table term and an English sentence, and
 * turns the pair into the JSON bytes a page receives. Fixed situations are shared static
 * instances, while the two capacity notices are built per call because their wording depends on a
 * count. The terms start with "Page/", the prefix by which PageTexts.Json picks what it gives the
 * page, so a term without it would arrive untranslated. Message takes the kind from its caller, so
 * the same notice can lie over the game or close the connection.
 */
using System.Text.Json;

namespace Web;

/// <summary>
/// Something the host tells a page in words: the page shows its own text of <see cref="Term"/> (the text table's,
/// in the page's language, with <see cref="Number"/> in place of "{0}"); <see cref="Text"/> is the English for logs,
/// close reasons and a page without the table.
/// </summary>
public sealed record PageNotice(string Term, string Text, int? Number = null)
{
    public static readonly PageNotice BadPlayerId = new("Page/Bad_Player", "the page's player id is not valid");
    public static readonly PageNotice OpenElsewhere = new("Page/Open_Elsewhere", "this game is already open in another page");
    public static readonly PageNotice StillSaving = new("Page/Still_Saving", "this game is still saving; reload the page in a moment");
    public static readonly PageNotice Moved = new("Page/Moved", "the game moved to another page");
    public static readonly PageNotice Ended = new("Page/Ended", "the game has ended");
    public static readonly PageNotice CouldNotStart = new("Page/Could_Not_Start", "the game could not start");
    public static readonly PageNotice Failed = new("Page/Failed", "the game stopped on an error");
    public static readonly PageNotice Stopping = new("Page/Stopping", "the game is shutting down on the computer that runs it; try again once it is back");

    public static readonly PageNotice SaveKeptAside = new("Page/Save_Kept_Aside",
        "Your saved game could not be read, so a new game has started. The damaged save is kept aside on the computer that runs the game.");

    public static readonly PageNotice ScoresKeptAside = new("Page/Scores_Kept_Aside",
        "Your leaderboard scores could not be read, so they start again empty. The damaged file is kept aside on the computer that runs the game.");

    /// <summary>
    /// Unlike SaveKeptAside, no new game runs after this one, and the save stays in place.
    /// </summary>
    public static readonly PageNotice SaveCannotOpen = new("Page/Save_Cannot_Open",
        "Your saved game cannot be opened, so the game does not start; nothing in it was changed. The computer that runs the game logs why.");

    public static readonly PageNotice SaveFailed = new("Page/Save_Failed",
        "Your game could not be saved, so what you played since its last save is not stored; your previous save is left as it was. The computer that runs the game logs why.");

    public const string PlayersFullTerm = "Page/Players_Full", PlayersFullOneTerm = "Page/Players_Full_One";

    /// <summary>
    /// One player has a term of its own and no number: 1 gives Players_Full_One with Number null, 5
    /// gives Players_Full with Number 5 for "{0}". Zero would take the plural.
    /// </summary>
    public static PageNotice PlayersFull(int players) => players == 1
        ? new(PlayersFullOneTerm, "this computer keeps the saved game of one player, the most it keeps; a new player cannot start here")
        : new(PlayersFullTerm, $"this computer keeps the saved games of {players} players, the most it keeps; a new player cannot start here", players);

    /// <summary>
    /// Splits as PlayersFull does, but counts games being played, not saves kept, so waiting can
    /// help.
    /// </summary>
    public static PageNotice Full(int games) => games == 1
        ? new("Page/Full_One", "a game is being played on this computer already; try again when it ends")
        : new("Page/Full", $"{games} games are being played on this computer already; try again when one ends", games);

    /// <summary>The notice as a message of that kind (<see cref="PageProtocol.WordsMessage"/>).</summary>
    public byte[] Message(string kind)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must end, which flushes it, before ToArray copies the
        // stream; otherwise the bytes could be cut short.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString(PageProtocol.Message.Kind, kind);
            w.WriteString(PageProtocol.WordsMessage.Term, Term);
            w.WriteString(PageProtocol.WordsMessage.Text, Text);
            // Without a number the key is left out, not written as null: Full(3) adds "arg":3,
            // Full(1) adds nothing.
            if (Number is { } n) w.WriteNumber(PageProtocol.WordsMessage.Number, n);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }
}
