using System.CommandLine;
using System.Text;

namespace HostKit;

/// <summary>
/// A host's options in one place, one entry each: name, value name, help text, check, and what it sets in the
/// host's options object. An option the line does not give leaves the object's default.
/// </summary>
public sealed class OptionTable<TOptions>
{
    private readonly List<(Option Option, Action<ParseResult, TOptions> Set)> _rows = [];

    // The help's headings, by the row they come before.
    private readonly Dictionary<int, string> _headings = [];

    // Made once, at the first parse: an option belongs to the command it is added to, and tables are read from
    // several threads.
    private readonly Lazy<RootCommand> _root;

    public OptionTable() => _root = new Lazy<RootCommand>(MakeRoot);

    public OptionTable<TOptions> Value<T>(string name, string valueName, Func<string, string, T> parse, string description, Action<TOptions, T> set)
    {
        ThrowIfParsed();
        var option = CommandLine.Value(name, valueName, parse, description);
        void Read(ParseResult r, TOptions o)
        {
            if (r.GetResult(option) is { Implicit: false }) set(o, r.GetValue(option)!);
        }
        _rows.Add((option, Read));
        return this;
    }

    public OptionTable<TOptions> Flag(string name, string description, Action<TOptions> set, string? alias = null)
    {
        ThrowIfParsed();
        var option = CommandLine.Flag(name, description);
        if (alias != null) option.Aliases.Add(alias);
        void Read(ParseResult r, TOptions o)
        {
            if (r.GetValue(option)) set(o);
        }
        _rows.Add((option, Read));
        return this;
    }

    /// <summary>The options declared after this are listed under the heading in the help, after a blank line.</summary>
    public OptionTable<TOptions> Section(string heading)
    {
        ThrowIfParsed();
        _headings.Add(_rows.Count, heading);
        return this;
    }

    /// <summary>Whether the table has an option of that name or alias.</summary>
    public bool Declares(string name) => _rows.Any(r => r.Option.Name == name || r.Option.Aliases.Contains(name));

    /// <summary>
    /// Reads the line into <paramref name="into"/>; throws <see cref="FormatException"/> with one sentence for the
    /// first fault, which <paramref name="unmatched"/> may word itself for a token the table does not take.
    /// </summary>
    public TOptions Parse(IReadOnlyList<string> line, TOptions into, Func<string, string?>? unmatched = null)
    {
        var result = CommandLine.Parse(_root.Value, line, unmatched);
        foreach (var (_, set) in _rows) set(result, into);
        return into;
    }

    private RootCommand MakeRoot()
    {
        var root = new RootCommand();
        root.Options.Clear();
        foreach (var (option, _) in _rows) root.Options.Add(option);
        return root;
    }

    private void ThrowIfParsed()
    {
        if (_root.IsValueCreated) throw new InvalidOperationException("The table's options are fixed once a line was parsed with it.");
    }

    /// <summary>The help's option rows, in the order of the table, in one column under their headings.</summary>
    public string Help()
    {
        var text = new StringBuilder();
        var width = CommandLine.Width(_rows.Select(r => r.Option));
        for (var i = 0; i < _rows.Count; i++)
        {
            if (_headings.TryGetValue(i, out var heading)) text.AppendLine().AppendLine(heading);
            CommandLine.Rows(text, [_rows[i].Option], width);
        }
        return text.ToString().TrimEnd();
    }
}
