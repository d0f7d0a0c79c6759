namespace Cli;

/// <summary>The host's exit codes.</summary>
public static class ExitCode
{
    /// <summary>The run did what was asked.</summary>
    public const int Done = 0;

    /// <summary>
    /// Not cleared, stopped by a signal, the tables cannot build the robot, the game server it starts cannot
    /// (as the web host's and the game server's own code 1), or what would have been 0 when the standard output
    /// could not be written.
    /// </summary>
    public const int NotDone = 1;

    /// <summary>
    /// A command line, folder (the temporary one too) or locked stage the host cannot use, a save folder another
    /// run holds, or a file in it that cannot be opened (as the web host's code 2 for its folders).
    /// </summary>
    public const int Refused = 2;

    /// <summary>The title could not start the run (a popup over it, such as the update request).</summary>
    public const int NotStarted = 3;

    /// <summary>The last save failed: this run's progress was not stored.</summary>
    public const int SaveFailed = 4;
}
