namespace Harrowby;

/// <summary>Categories of the twin logger; the value names appear in the log lines.</summary>
public enum SystemLogCategory
{
    NoName = 0,
    Service = 1,
    FirebaseAuth = 2,
    System = 3,
    Navigation = 4,
    Pool = 5,
    Contents = 6,
    Server = 7,
    Misc = 8,
    Test = 9,
}
