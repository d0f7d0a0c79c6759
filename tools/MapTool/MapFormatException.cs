/*
 * Lets callers of MapFile.Read tell bad map bytes from other failures.
 */
namespace MapTool;

public sealed class MapFormatException(string message) : Exception(message);
