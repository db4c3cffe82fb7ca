/*
 * Runs Roslyn analyzers over small pieces of C# held as strings and compares what they report with
 * an expected list. Analyze compiles the text in memory, insists that it compiles, runs one
 * analyzer and returns its diagnostics in source order. The first test uses the project's
 * FrameCodeAnalyzer; the second loads the banned-API analyzer from the output folder and hands it
 * the real symbol list through FileText.
 */
using System.Collections.Immutable;
using System.Reflection;
using Bitewater.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Bitewater.Engine.Tests.CodeRules;

/// <summary>The build's rules, each shown to fail on a planted violation (and to leave the allowed forms alone).</summary>
public class FrameCodeAnalyzerTests
{
    /// <summary>
    /// Holds forbidden and allowed forms side by side. Not expected in the results are Refresh,
    /// which no per-frame method calls, the Update overload with parameters, the static lambda, the
    /// params call to Say, and Other.Helper, which is reached but belongs to another type. Moving
    /// methods changes the expected order, since results are sorted by position.
    /// </summary>
    const string Source = """
        using System;
        using System.Collections.Generic;
        using System.Linq;
        using System.Text;
        class Walker
        {
            readonly List<int> xs = new();
            int[] kept = new int[4];
            void Update() { var n = xs.Where(x => x > 1).Count(); Step(); }
            void FixedUpdate() { void Local() => xs.Any(); Local(); }
            void LateUpdate() { var q = from x in xs select x; var m = xs.Sum(static x => x); }
            void Refresh() { var n = xs.Sum(); var l = new List<int>(); }
            void Update(int a, int b) { var n = xs.Max(); }
            void Step() { Deeper(); var a = new int[3]; }
            void Deeper() { var d = new Dictionary<int, int>(); Action f = () => kept[0]++; Say("{0}", 1); }
            void Say(string f, params object[] args) { }
            void AfterUpdate() { Other.Helper(); var b = new StringBuilder(); }
        }
        static class Other
        {
            public static void Helper() { var l = new List<int>(); }
        }
        """;

    [Fact]
    public void Allocations_are_refused_in_per_frame_methods_and_the_helpers_of_their_type_they_reach()
    {
        // The text before the first colon is kept, so the advice after it can be reworded without
        // breaking this test.
        var found = Analyze(Source, new FrameCodeAnalyzer()).Select(d => d.GetMessage().Split(':')[0]).ToArray();
        // Count comes before Where because both call expressions start at the same 'xs' and the
        // sort leaves ties in reported order. A helper's finding names the per-frame method and
        // the helper that holds the code, so Deeper is named although it is reached by way of
        // Step.
        Assert.Equal([
            "LINQ 'Count' inside per-frame method 'Update'",
            "LINQ 'Where' inside per-frame method 'Update'",
            "a lambda that is not static inside per-frame method 'Update'",
            "LINQ 'Any' inside per-frame method 'FixedUpdate'",
            "LINQ 'Select' inside per-frame method 'LateUpdate'",
            // a query's select is a lambda too
            "a lambda that is not static inside per-frame method 'LateUpdate'",
            "LINQ 'Sum' inside per-frame method 'LateUpdate'",
            "a new array inside per-frame method 'Update' (through 'Step')",
            "'new Dictionary' inside per-frame method 'Update' (through 'Deeper')",
            "a lambda that is not static inside per-frame method 'Update' (through 'Deeper')",
            "'new StringBuilder' inside per-frame method 'AfterUpdate'",
        ], found);
    }

    [Fact]
    public void The_system_random_is_refused_in_engine_and_game_code_and_the_seeded_one_is_not()
    {
        const string source = """
            class Spawner
            {
                int Made() => new System.Random(3).Next(10);
                int Shared() => System.Random.Shared.Next(2);
                int Seeded(Bitewater.Engine.RandomSource r) => r.Range(0, 10);
            }
            """;
        var banned = Analyze(source, BannedApiAnalyzer(), new FileText(Path.Combine(AppContext.BaseDirectory, "BannedApi", "BannedSymbols.txt")))
            .Where(d => d.Id == "RS0030").ToArray();
        Assert.All(banned, d => Assert.Contains("'Random' is banned", d.GetMessage()));
        Assert.Equal([2, 3], banned.Select(d => d.Location.GetLineSpan().StartLinePosition.Line).Distinct());
    }

    static DiagnosticAnalyzer BannedApiAnalyzer()
    {
        var dll = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "BannedApi", "Microsoft.CodeAnalysis.CSharp.BannedApiAnalyzers.dll"));
        // Single makes the test fail loudly if the assembly does not hold exactly one concrete
        // analyzer of this name.
        var type = dll.GetTypes().Single(t => !t.IsAbstract && typeof(DiagnosticAnalyzer).IsAssignableFrom(t) && t.Name == "CSharpSymbolIsBannedAnalyzer");
        return (DiagnosticAnalyzer)Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// Presents a file on disk as an analyzer's additional file. The banned-API analyzer recognises
    /// its list by file name, so Path has to return the real one.
    /// </summary>
    sealed class FileText(string path) : AdditionalText
    {
        public override string Path => path;
        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(File.ReadAllText(path));
    }

    static Diagnostic[] Analyze(string source, DiagnosticAnalyzer analyzer, params AdditionalText[] files)
    {
        // The runtime publishes the paths of its own assemblies as one separated string; they let
        // the probe resolve System types, and the engine's assembly adds RandomSource.
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(RandomSource).Assembly.Location));
        var compilation = CSharpCompilation.Create("probe", [CSharpSyntaxTree.ParseText(source)], refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // Code with errors leaves symbols unresolved, and an analyzer could then miss a violation
        // and seem to pass.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var options = new AnalyzerOptions(ImmutableArray.Create(files));
        var diagnostics = compilation.WithAnalyzers(ImmutableArray.Create(analyzer), options)
            .GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
        // Analyzers may report in any order, so sorting by position makes the results comparable
        // with a fixed list.
        return diagnostics.OrderBy(d => d.Location.SourceSpan.Start).ToArray();
    }
}
