using System.CommandLine;
using System.CommandLine.Parsing;
using System.Text;

namespace HostKit;

/// <summary>
/// What the hosts' command lines share: options declared with their value names, help texts and checks, the first
/// fault of a line as one sentence of our own, and the help's option rows in one column. Every option is taken
/// once: a flag given twice is refused as a value given twice is.
/// </summary>
public static class CommandLine
{
    public static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero, Validators = { Once } };

    /// <summary>
    /// An option with one value, checked by <paramref name="parse"/> (given the option's name and the value), which
    /// throws <see cref="FormatException"/> with the sentence for a value it refuses. Given twice, it is refused.
    /// </summary>
    public static Option<T> Value<T>(string name, string valueName, Func<string, string, T> parse, string description) =>
        new(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ExactlyOne,
            Validators = { Once },
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0) return default;
                try
                {
                    return parse(name, result.Tokens[0].Value);
                }
                catch (FormatException e)
                {
                    result.AddError(e.Message);
                    return default;
                }
            },
        };

    private static void Once(OptionResult given)
    {
        if (given.IdentifierTokenCount > 1) given.AddError(Repeated(given.Option));
    }

    private static string Repeated(Option option) => $"option '{option.Name}' is given more than once";

    /// <summary>A value taken as it stands.</summary>
    public static string Text(string name, string value) => value;

    /// <summary>
    /// A stage's number read from a line, 1 to <paramref name="stages"/> (how many the game has, which the host that
    /// knows the game gives); null for anything else.
    /// </summary>
    public static int? Stage(string value, int stages)
        => int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= stages ? n : null;

    /// <summary>The check of an option that names a stage of a game of <paramref name="stages"/> stages.</summary>
    public static Func<string, string, int> StageNumber(int stages)
        => (name, value) => Stage(value, stages) ?? throw new FormatException($"option '{name}' needs a stage from 1 to {stages}, not '{value}'");

    /// <summary>
    /// Parses the line (no response files, no built-in help or version). Throws <see cref="FormatException"/> with
    /// one sentence for the first fault; <paramref name="unmatched"/> may word a stray token itself.
    /// </summary>
    public static ParseResult Parse(Command command, IReadOnlyList<string> line, Func<string, string?>? unmatched = null)
    {
        var result = command.Parse(line, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0) throw new FormatException(Sentence(result, unmatched));
        return result;
    }

    private static string Sentence(ParseResult result, Func<string, string?>? unmatched)
    {
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            if (unmatched?.Invoke(token) is { } said) return said;
            return token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected value '{token}'";
        }
        var error = result.Errors[0];
        // Before its value: "--home --home" names no value, and is a repeat all the same.
        if (error.SymbolResult is OptionResult { IdentifierTokenCount: > 1 } repeated) return Repeated(repeated.Option);
        if (error.SymbolResult is OptionResult { Tokens.Count: 0 } missing)
            return $"option '{missing.Option.Name}' needs a value";
        return error.Message;
    }

    /// <summary>The width of the help's first column: the longest option with its value name.</summary>
    public static int Width(IEnumerable<Option> options) => options.Max(o => Head(o).Length);

    /// <summary>One help row per option, its text (lines split at '\n') from column <paramref name="width"/> on.</summary>
    public static void Rows(StringBuilder text, IEnumerable<Option> options, int width)
    {
        foreach (var o in options)
        {
            var lines = o.Description!.Split('\n');
            text.Append("  ").Append(Head(o).PadRight(width)).Append("  ").AppendLine(lines[0]);
            foreach (var more in lines.Skip(1)) text.Append(' ', width + 4).AppendLine(more);
        }
    }

    private static string Head(Option o) => o.HelpName == null ? o.Name : o.Name + " " + o.HelpName;
}
