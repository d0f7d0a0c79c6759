using System.Text;

namespace HostKit;

/// <summary>
/// The console of a host whose terminal may go away (SIGHUP): once a write to it fails, what the host would print
/// is dropped, so it still stops cleanly, its games saved, instead of failing on its next line.
/// </summary>
public static class TerminalOutput
{
    /// <summary>Puts <see cref="Console.Out"/> and <see cref="Console.Error"/> behind such a writer.</summary>
    public static void Install()
    {
        Console.SetOut(Guard(Console.Out));
        Console.SetError(Guard(Console.Error));
    }

    /// <summary>A writer that passes each call whole to <paramref name="terminal"/> until a write to it fails, and then drops them.</summary>
    public static TextWriter Guard(TextWriter terminal) => new Droppable(terminal);

    /// <summary>Each call is passed whole to the console's own writer, which keeps the lines of threads apart.</summary>
    private sealed class Droppable(TextWriter inner) : TextWriter
    {
        private volatile bool _gone;

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Pass(static (w, v) => w.Write(v), value);

        public override void Write(string? value) => Pass(static (w, v) => w.Write(v), value);

        public override void Write(char[] buffer, int index, int count) => Pass(static (w, v) => w.Write(v.buffer, v.index, v.count), (buffer, index, count));

        public override void WriteLine(string? value) => Pass(static (w, v) => w.WriteLine(v), value);

        public override void Flush() => Pass(static (w, _) => w.Flush(), 0);

        private void Pass<T>(Action<TextWriter, T> write, T value)
        {
            if (_gone) return;
            try
            {
                write(inner, value);
            }
            catch (IOException)
            {
                _gone = true;
            }
        }
    }
}
