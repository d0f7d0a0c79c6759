using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Web.Tests")]
[assembly: InternalsVisibleTo("Web.EndToEnd.Tests")]
[assembly: InternalsVisibleTo("Web.Benchmarks")]
