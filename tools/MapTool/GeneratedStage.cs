namespace MapTool;

/// <summary>What the generator made of one stage, and how many layouts it threw away first.</summary>
public sealed record GeneratedStage(int Stage, MapFile Map, int Attempt, CheckReport Report);
