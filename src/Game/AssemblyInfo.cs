using System.Runtime.CompilerServices;

// Tests watch the start-up through its trace hook.
[assembly: InternalsVisibleTo("Game.Tests")]
[assembly: InternalsVisibleTo("Content.Tests")]
// The command-line host prints the same steps on its diagnostic timeline.
[assembly: InternalsVisibleTo("robobounce")]
