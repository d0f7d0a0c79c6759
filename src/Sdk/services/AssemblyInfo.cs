using System.Runtime.CompilerServices;

// The game's tests read the notifications the framework registers.
[assembly: InternalsVisibleTo("Game.Tests")]
