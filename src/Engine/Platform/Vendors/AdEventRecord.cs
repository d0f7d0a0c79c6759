namespace Engine.Vendors;

/// <summary>One event the stand-in raised: its name, the unit id and the managed thread it ran on.</summary>
public readonly record struct AdEventRecord(string Event, string UnitId, int ThreadId);
