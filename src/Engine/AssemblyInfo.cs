using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Engine.Tests")]
[assembly: InternalsVisibleTo("Engine.Benchmarks")]
[assembly: InternalsVisibleTo("Game.Benchmarks")]
