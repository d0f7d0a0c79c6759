using System.Text;
using Microsoft.Win32.SafeHandles;
using Mono.Unix.Native;

namespace HostKit;

/// <summary>
/// The console of a host whose output may be gone: a terminal that went away (SIGHUP), a closed descriptor, a full
/// disk, a pipe whose reader left. Once a write to it fails, what the host would print there is dropped, so it
/// goes on (or stops cleanly, its games saved) instead of failing on its next line.
/// </summary>
public static class TerminalOutput
{
    // The system's error number of a descriptor that is not open for writing.
    private const int BadDescriptor = 9;

    // The flag of a descriptor that is closed in a program the process starts (FD_CLOEXEC).
    private const int CloseOnExec = 1;

    private static Droppable? _output;

    /// <summary>
    /// Puts <see cref="Console.Out"/> and <see cref="Console.Error"/> behind such writers. The first write to the
    /// standard output that fails is said once on the error output, as
    /// "<paramref name="program"/>: the standard output cannot be written (why); <paramref name="then"/>".
    /// </summary>
    public static void Install(string program, string then)
    {
        var error = new Droppable(Console.Error, null);
        _output = new Droppable(StandardOutput(), why => error.WriteLine($"{program}: the standard output cannot be written ({why}); {then}"));
        Console.SetOut(_output);
        Console.SetError(error);
    }

    /// <summary>Whether a write to the standard output failed since <see cref="Install"/>: what the host printed is incomplete.</summary>
    public static bool OutputLost => _output?.Gone ?? false;

    /// <summary>A writer that passes each call whole to <paramref name="terminal"/> until a write to it fails, and then drops them.</summary>
    public static TextWriter Guard(TextWriter terminal) => new Droppable(terminal, null);

    /// <summary>
    /// A writer on the standard output that reports a pipe whose reader left: the console's own stream takes that
    /// write (EPIPE) as done. The runtime ignores SIGPIPE, so such a write fails rather than ending the process.
    /// </summary>
    private static TextWriter StandardOutput()
    {
        // A copy of the descriptor as it is now, so a file the host opens later at the number of a closed one is
        // never written to; a closed one is said as such at the first write.
        var copy = Syscall.dup(1);
        if (copy < 0) return new Closed();
        // Not passed on to a program the host starts, whose reader would then wait for that program's end too.
        _ = Syscall.fcntl(copy, FcntlCommand.F_SETFD, CloseOnExec);
        var stream = new FileStream(new SafeFileHandle(copy, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        // Flushed at each call as the console's own is: nothing waits in a buffer when the host ends or is killed.
        return TextWriter.Synchronized(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
    }

    private static string Why(Exception e)
    {
        // The runtime reports a closed descriptor as a denied access, the system's error inside.
        var io = e as IOException ?? e.InnerException as IOException;
        if (io?.HResult == BadDescriptor) return "it is closed";
        return io != null ? Folders.Why(io) : "it cannot be written";
    }

    /// <summary>A standard output that was closed when the host started: each write fails as one to it would.</summary>
    private sealed class Closed : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value) => throw new IOException("closed", BadDescriptor);
    }

    /// <summary>Each call is passed whole to the inner writer, which keeps the lines of threads apart.</summary>
    private sealed class Droppable(TextWriter inner, Action<string>? lost) : TextWriter
    {
        private int _gone;

        public bool Gone => Volatile.Read(ref _gone) != 0;

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Pass(static (w, v) => w.Write(v), value);

        public override void Write(string? value) => Pass(static (w, v) => w.Write(v), value);

        public override void Write(char[] buffer, int index, int count) => Pass(static (w, v) => w.Write(v.buffer, v.index, v.count), (buffer, index, count));

        public override void WriteLine(string? value) => Pass(static (w, v) => w.WriteLine(v), value);

        public override void Flush() => Pass(static (w, _) => w.Flush(), 0);

        private void Pass<T>(Action<TextWriter, T> write, T value)
        {
            if (Gone) return;
            try
            {
                write(inner, value);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (Interlocked.Exchange(ref _gone, 1) == 0) lost?.Invoke(Why(e));
            }
        }
    }
}
