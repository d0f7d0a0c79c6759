using System.Globalization;

namespace BenchKit;

/// <summary>What a process holds in memory, as the system counts it (/proc, Linux).</summary>
public static class ProcessMemory
{
    /// <summary>A field of the process's status in MB: "VmRSS" what it holds now, "VmHWM" the most it has held.</summary>
    public static long Megabytes(int pid, string field)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith(field + ":", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }
}
