using System.Globalization;

namespace Engine;

/// <summary>A folder another running process holds (<see cref="FolderLock"/>).</summary>
public sealed class FolderInUseException(string folder, int holder)
    : IOException($"the folder '{folder}' is in use by process {holder.ToString(CultureInfo.InvariantCulture)}")
{
    public string Folder { get; } = folder;

    public int HolderProcessId { get; } = holder;
}
