/*
 * Gives two levels, ordered so that Note compares below Error.
 */
namespace MapTool;

public enum Severity { Note, Error }
