using System.Runtime.CompilerServices;

// Tests watch the start-up through its trace hook.
[assembly: InternalsVisibleTo("Game.Tests")]
[assembly: InternalsVisibleTo("Content.Tests")]
