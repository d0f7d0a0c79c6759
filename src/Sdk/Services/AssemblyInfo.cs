using System.Runtime.CompilerServices;

// The game's tests read the notifications the framework registers.
[assembly: InternalsVisibleTo("Game.Tests")]

// The SDK's tests read the ad layer's pending show and load timers.
[assembly: InternalsVisibleTo("Sdk.Tests")]
