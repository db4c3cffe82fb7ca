using System.Collections.Immutable;
using Bitewater.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Bitewater.Engine.Tests.CodeRules;

public class FrameCodeAnalyzerTests
{
    const string Source = """
        using System.Collections.Generic;
        using System.Linq;
        class Walker
        {
            readonly List<int> xs = new();
            void Update() { var n = xs.Where(x => x > 1).Count(); }
            void FixedUpdate() { void Local() => xs.Any(); Local(); }
            void LateUpdate() { var q = from x in xs select x; }
            void Refresh() { var n = xs.Sum(); }
            void Update(int a, int b) { var n = xs.Max(); }
        }
        """;

    [Fact]
    public async Task Linq_is_refused_inside_per_frame_methods_and_their_local_functions_only()
    {
        // the outer call of a chain starts first in the text
        var found = await Analyze(Source);
        Assert.Equal(["Update:Count", "Update:Where", "FixedUpdate:Any", "LateUpdate:Select"], found);
    }

    static async Task<string[]> Analyze(string source)
    {
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("probe", [CSharpSyntaxTree.ParseText(source)], refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var diagnostics = await compilation
            .WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new FrameCodeAnalyzer()))
            .GetAnalyzerDiagnosticsAsync();
        return diagnostics
            .Where(d => d.Id == FrameCodeAnalyzer.LinqInFrameCodeId)
            .OrderBy(d => d.Location.SourceSpan.Start)
            .Select(d => $"{d.GetMessage().Split('\'')[3]}:{d.GetMessage().Split('\'')[1]}")
            .ToArray();
    }
}
