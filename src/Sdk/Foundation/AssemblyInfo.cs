using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Sdk.Tests")]
[assembly: InternalsVisibleTo("Reliability.Tests")]
