/*
 * Carries a colour's four bytes, compared by value as records are.
 */
namespace MapTool;

public readonly record struct MapColor(byte R, byte G, byte B, byte A);
