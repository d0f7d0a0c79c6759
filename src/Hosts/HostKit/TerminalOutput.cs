using System.Runtime.InteropServices;
using System.Text;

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

    // The system's error number of a call cut short by a signal before it wrote anything.
    private const int Interrupted = 4;

    // fcntl's command for a copy of a descriptor at the lowest free number, closed in a program the process
    // starts (F_DUPFD_CLOEXEC on Linux); Mono.Unix's fcntl does not know it.
    private const int CopyClosedOnExec = 1030;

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
        // never written to; a closed one is said as such at the first write. Made close-on-exec in the same
        // call, so a program another thread starts meanwhile never gets it, and its reader never waits for
        // that program's end too.
        var copy = Fcntl(1, CopyClosedOnExec, 0);
        if (copy < 0) return new Closed();
        // Flushed at each call as the console's own is: nothing waits in a buffer when the host ends or is killed.
        return TextWriter.Synchronized(new StreamWriter(new DescriptorStream(copy), new UTF8Encoding(false)) { AutoFlush = true });
    }

    private static string Why(Exception e)
    {
        // The runtime reports a closed descriptor as a denied access, the system's error inside.
        var io = e as IOException ?? e.InnerException as IOException;
        if (io?.HResult == BadDescriptor) return "it is closed";
        return io != null ? Folders.Why(io) : "it cannot be written";
    }

    /// <summary>
    /// Plain writes on a descriptor the process keeps open to its end. Each lands at the offset that the shell,
    /// the host's own error output and the next program share on that file, and moves it, so their lines stay
    /// whole and in the order written; a file opened for appending (>>) is appended to.
    /// </summary>
    private sealed class DescriptorStream(int descriptor) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A pipe or a terminal may take part of it; a signal may cut the call short.
            while (!buffer.IsEmpty)
            {
                var written = SystemWrite(descriptor, ref MemoryMarshal.GetReference(buffer), (nuint)buffer.Length);
                if (written > 0)
                {
                    buffer = buffer[(int)written..];
                    continue;
                }
                var error = written < 0 ? Marshal.GetLastPInvokeError() : 0;
                if (error == Interrupted) continue;
                // The system's error number, as the runtime's own exceptions keep it on Unix.
                throw new IOException(error != 0 ? Marshal.GetPInvokeErrorMessage(error) : "nothing was written", error);
            }
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int descriptor, int command, int argument);

    // write(2): at the offset the file's other writers share.
    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint SystemWrite(int descriptor, ref byte bytes, nuint count);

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
