using System.Diagnostics;
using System.Threading.Channels;

namespace GameServer.Tests;

/// <summary>
/// The built program as a user starts it, in a child process (run by root, without root's right to pass over file
/// modes, so a file's mode holds for it as for any user); its output is read line by line as it comes.
/// </summary>
internal sealed class ProgramProcess : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>();
    private readonly Task<string> _errors;

    private ProgramProcess(Process process)
    {
        _process = process;
        _errors = process.StandardError.ReadToEndAsync();
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line) _lines.Writer.TryWrite(line);
            _lines.Writer.TryComplete();
        });
    }

    public static ProgramProcess Start(string workingFolder, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingFolder };
        if (Environment.IsPrivilegedProcess)
        {
            // setpriv (util-linux) runs the rest without the capabilities that override file modes.
            info.FileName = "setpriv";
            info.ArgumentList.Add("--bounding-set=-dac_override,-dac_read_search");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "gameserver.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return new ProgramProcess(Process.Start(info)!);
    }

    /// <summary>The next line it prints; null once it has ended.</summary>
    public async Task<string?> NextLineAsync()
    {
        using var patience = new CancellationTokenSource(Patience);
        return await _lines.Reader.WaitToReadAsync(patience.Token) && _lines.Reader.TryRead(out var line) ? line : null;
    }

    /// <summary>Asks it to stop, as a service manager does (SIGTERM).</summary>
    public void Interrupt() => Assert.Equal(0, Mono.Unix.Native.Syscall.kill(_process.Id, Mono.Unix.Native.Signum.SIGTERM));

    /// <summary>Waits for its end: its exit code and what it wrote to its error output.</summary>
    public async Task<(int Code, string Errors)> ExitAsync()
    {
        using var patience = new CancellationTokenSource(Patience);
        await _process.WaitForExitAsync(patience.Token);
        return (_process.ExitCode, (await _errors).Trim());
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
