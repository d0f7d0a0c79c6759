using System.Globalization;

namespace Engine;

/// <summary>A folder another running process holds (<see cref="FolderLock"/>).</summary>
public sealed class FolderInUseException(string folder, int? holder)
    : IOException($"the folder '{folder}' is in use by " + (holder is { } pid ? "process " + pid.ToString(CultureInfo.InvariantCulture) : "another process"))
{
    public string Folder { get; } = folder;

    /// <summary>The holder's process id as its lock file names it; null when it names none yet.</summary>
    public int? HolderProcessId { get; } = holder;
}
