using System.Runtime.InteropServices;

namespace HostKit;

/// <summary>The most files this process may hold open (its descriptors, sockets included), as the system sets it.</summary>
public static class FileLimit
{
    /// <summary>The current limit; null where the system has none to tell (Windows) or sets none.</summary>
    public static long? Current()
    {
        int resource;
        if (OperatingSystem.IsLinux()) resource = 7;
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) resource = 8;
        else return null;
        if (GetLimit(resource, out var limit) != 0) return null;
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
