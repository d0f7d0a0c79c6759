using System.Globalization;
using System.Runtime;

namespace Cli.StartupSpeed;

/// <summary>
/// Multicore JIT for the host's process: the runtime keeps a list of the methods a run compiled, beside the
/// program, one list per command, and the next run of that command compiles them again on spare cores before
/// their first call. A short run is otherwise mostly waiting for the JIT on the main thread. A missing, stale or
/// damaged list only makes the run compile as it goes; a folder that cannot be written leaves the lists off.
/// </summary>
internal static class JitProfile
{
    public static void Start(string command)
    {
        // A run that lists its compilations compiles everything itself, and keeps the list of a normal run: a run
        // with the JIT's events on records a list the next run plays badly.
        if (Environment.GetEnvironmentVariable("ROBOBOUNCE_TIMELINE") == "jit") return;
        var folder = AppContext.BaseDirectory;
        if (!CanWrite(folder)) return;
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(string.Create(CultureInfo.InvariantCulture, $"robobounce-{command}.jitprofile"));
    }

    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, ".robobounce-jitprofile-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
