using System.Runtime.InteropServices;

namespace HostKit;

/// <summary>The most files this process may hold open (its descriptors, sockets included), as the system sets it.</summary>
public static class FileLimit
{
    // RLIMIT_NOFILE on Linux.
    private const int OpenFiles = 7;

    /// <summary>The current limit; null where the system sets none.</summary>
    public static long? Current()
    {
        if (GetLimit(OpenFiles, out var limit) != 0) return null;
        return limit.Current is 0 or > long.MaxValue ? null : (long)limit.Current;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Current;
        public ulong Max;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetLimit(int resource, out Limit limit);
}
