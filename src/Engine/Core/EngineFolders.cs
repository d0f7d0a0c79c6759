namespace Engine;

/// <summary>The folders an engine reads and writes. Null folders are not available (a store kept in memory).</summary>
public sealed record EngineFolders(string DataPath, string StreamingAssetsPath, string? PersistentDataPath, string TemporaryCachePath);
