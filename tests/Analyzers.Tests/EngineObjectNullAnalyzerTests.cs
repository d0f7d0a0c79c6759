/*
 * Checks which null tests the analyzer reports on engine objects, by compiling small C# sources in
 * memory and running the analyzer over them. Diagnose puts one statement into a method whose
 * parameters cover the interesting types, next to a small Engine namespace, and passes the text to
 * Run. Run first insists that the source compiles and then returns the analyzer's findings. The
 * theories expect exactly one finding for a forbidden form and none for an allowed one.
 */
using System.Collections.Immutable;
using System.Globalization;
using Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Analyzers.Tests;

public class EngineObjectNullAnalyzerTests
{
    // A stand-in for the engine's base: what the rule keys on is the type named Engine.Object.
    private const string Engine = """
        namespace Engine
        {
            public class Object
            {
                public string name = "";
                public static bool operator ==(Object? x, Object? y) => ReferenceEquals(x, y);
                public static bool operator !=(Object? x, Object? y) => !(x == y);
                public override bool Equals(object? o) => ReferenceEquals(this, o);
                public override int GetHashCode() => 0;
            }
            public class Component : Object
            {
                public Component? parent;
                public int this[int i] => i;
            }
        }
        public class Plain { public Plain? next; public string label = ""; }
        public interface IThing { string Label { get; } }
        """;

    /// <summary>
    /// The second argument is the form the message must name, which can differ from the one
    /// written: "is not null" and a null arm in a switch are both reported as "is null", and c?[0]
    /// as "?.". The t case covers a type parameter that is an engine object only through its
    /// constraint.
    /// </summary>
    [Theory]
    [InlineData("_ = c?.name;", "?.")]
    [InlineData("_ = c?[0];", "?.")]
    [InlineData("_ = c ?? d;", "??")]
    [InlineData("c ??= d;", "??=")]
    [InlineData("_ = c is null;", "is null")]
    [InlineData("_ = c is not null;", "is null")]
    [InlineData("_ = c is { };", "is { }")]
    [InlineData("_ = c is not { };", "is { }")]
    [InlineData("_ = c is { name: \"a\" };", "is { }")]
    [InlineData("_ = o is Engine.Component { name: \"a\" };", "is { }")]
    [InlineData("_ = c.parent?.name;", "?.")]
    [InlineData("_ = t?.name;", "?.")]
    [InlineData("_ = o switch { null => 0, _ => 1 };", "is null")]
    public void Flags_the_bare_reference_tests_of_engine_objects(string statement, string form)
    {
        var found = Assert.Single(Diagnose(statement));
        Assert.Equal(EngineObjectNullAnalyzer.Id, found.Id);
        Assert.Equal(DiagnosticSeverity.Error, found.Severity);
        // The quotes are part of the searched text. Without them "??" would also be found in a
        // message about "??=".
        Assert.Contains("'" + form + "'", found.GetMessage(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Equality operators on engine objects go through their overload and are allowed. What counts
    /// is the type being tested: c.name is a string, so "is null" on it passes although c is an
    /// engine object. Plain classes, strings and interfaces may use each form.
    /// </summary>
    [Theory]
    [InlineData("_ = c == null || c != d;")]
    [InlineData("_ = c is Engine.Component x && x != null;")]
    [InlineData("_ = c is var v && v != null;")]
    [InlineData("_ = c.name is null;")]
    [InlineData("_ = c.name?.Length;")]
    [InlineData("_ = p?.next ?? p; p ??= new Plain(); _ = p is null; _ = p is { label: \"a\" };")]
    [InlineData("_ = s?.Length; _ = s ?? \"\"; _ = s is null; _ = s is not { };")]
    [InlineData("_ = i?.Label; _ = i is null; _ = i is { Label: \"a\" };")]
    [InlineData("_ = ReferenceEquals(c, null);")]
    public void Leaves_equality_tests_and_other_types_alone(string statement)
        => Assert.Empty(Diagnose(statement));

    /// <summary>
    /// This source has no Engine.Object, so the same forms must give no finding.
    /// </summary>
    [Fact]
    public void Needs_the_engine_to_be_referenced()
    {
        var source = "class C { void M(Plain? p) { _ = p?.next; _ = p is null; } } public class Plain { public Plain? next; }";
        Assert.Empty(Run(source));
    }

    private static ImmutableArray<Diagnostic> Diagnose(string statement)
    {
        // Replace binds to the second literal alone, before the concatenation, so the Engine text
        // is not searched.
        var source = Engine + """
            class C
            {
                void M<T>(Engine.Component c, Engine.Component d, Engine.Object o, T t, Plain? p, string? s, IThing? i)
                    where T : Engine.Component
                {
                    STATEMENT
                }
            }
            """.Replace("STATEMENT", statement, StringComparison.Ordinal);
        return Run(source);
    }

    private static ImmutableArray<Diagnostic> Run(string source)
    {
        // The assemblies the test process itself runs on serve as references, which gives the
        // probe the basic system types.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path));
        // A library needs no entry point, and nullable is enabled so that annotations such as
        // Plain? are read without a directive.
        var compilation = CSharpCompilation.Create(
            "Probe",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // A misspelt case could otherwise pass as "no findings", so compile errors fail the test
        // and are listed in the message. Warnings do not count.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors.Select(e => e.ToString())));
        // Returns the analyzer's diagnostics without the compiler's own, so warnings in a probe
        // cannot upset the counts.
        return compilation
            .WithAnalyzers([new EngineObjectNullAnalyzer()])
            .GetAnalyzerDiagnosticsAsync()
            .GetAwaiter().GetResult();
    }
}
