using System.Runtime.InteropServices;

namespace HostKit;

/// <summary>
/// The system the hosts run on: Linux only. The save folder's lock and the headless host's folders open and lock
/// files through the system's own calls, which no other system has.
/// </summary>
public static class HostSystem
{
    /// <summary>The exit code of a host started on another system.</summary>
    public const int OtherSystem = 2;

    /// <summary>
    /// False on Linux. Elsewhere it says so on <paramref name="stderr"/> in one line, as
    /// "<paramref name="program"/>: RoboBounce runs on Linux only; this is (system).", and the host exits with
    /// <see cref="OtherSystem"/> before it starts anything.
    /// </summary>
    public static bool Refused(string program, TextWriter stderr) => Refused(program, stderr, OperatingSystem.IsLinux() ? null : Name());

    /// <summary>As <see cref="Refused(string, TextWriter)"/>, told the system's name; null for Linux.</summary>
    public static bool Refused(string program, TextWriter stderr, string? otherSystem)
    {
        if (otherSystem == null) return false;
        stderr.WriteLine($"{program}: RoboBounce runs on Linux only; this is {otherSystem}.");
        return true;
    }

    // The system's own description names the kernel's build on some; the common ones by the names users know.
    private static string Name() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : RuntimeInformation.OSDescription;
}
