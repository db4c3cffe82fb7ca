using System.Collections.Generic;
using System.Collections.Concurrent;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Bitewater.Analyzers;

/// <summary>
/// Per-frame methods (the lifecycle phases the host calls every frame or physics step) must not allocate. Refused
/// at build time, there and in the helpers of the same type they call (however deep): LINQ (enumerators and
/// closures on every call), lambdas that are not static (a closure or a delegate each time), and new lists,
/// dictionaries, sets, queues, stacks, string builders and arrays written out. Helpers of other types, and the
/// params arrays of calls, are left to the benches' garbage counts: following every call would refuse the
/// engine's own pooled paths, and a rule that cries wolf is switched off.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class FrameCodeAnalyzer : DiagnosticAnalyzer
{
    public const string FrameAllocationId = "BW0001";

    static readonly DiagnosticDescriptor FrameAllocation = new(
        FrameAllocationId,
        "Allocation in per-frame code",
        "{0} inside per-frame method '{1}'{2}: it allocates every frame; reuse a list made once, loop instead of LINQ, or make the lambda static",
        "Performance",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    // Phases the frame loop calls on every live component, every frame or fixed step.
    static readonly ImmutableHashSet<string> FrameMethods = ImmutableHashSet.Create(
        "Update", "FixedUpdate", "LateUpdate", "AfterUpdate", "AfterLateUpdate", "BeginFrame", "EndFrame");

    // Collections whose creation allocates storage that grows with use.
    static readonly ImmutableHashSet<string> Collections = ImmutableHashSet.Create(
        "System.Collections.Generic.List`1", "System.Collections.Generic.Dictionary`2", "System.Collections.Generic.HashSet`1",
        "System.Collections.Generic.Queue`1", "System.Collections.Generic.Stack`1", "System.Collections.Generic.SortedList`2",
        "System.Collections.Generic.SortedDictionary`2", "System.Collections.Generic.LinkedList`1", "System.Text.StringBuilder");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(FrameAllocation);

    readonly struct Finding(IMethodSymbol method, Location location, string what)
    {
        public readonly IMethodSymbol Method = method;
        public readonly Location Location = location;
        public readonly string What = what;
    }

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var enumerable = start.Compilation.GetTypeByMetadataName("System.Linq.Enumerable");
            start.RegisterSymbolStartAction(type => Watch(type, enumerable), SymbolKind.NamedType);
        });
    }

    static void Watch(SymbolStartAnalysisContext start, INamedTypeSymbol? enumerable)
    {
        var type = (INamedTypeSymbol)start.Symbol;
        var findings = new ConcurrentQueue<Finding>();
        var calls = new ConcurrentQueue<(IMethodSymbol From, IMethodSymbol To)>();
        start.RegisterOperationAction(op =>
        {
            var method = EnclosingMember(op.ContainingSymbol);
            if (method is null || !SymbolEqualityComparer.Default.Equals(method.ContainingType, type)) return;
            switch (op.Operation)
            {
                case IInvocationOperation call:
                    var target = call.TargetMethod;
                    if (enumerable is not null && SymbolEqualityComparer.Default.Equals(target.ContainingType, enumerable))
                        findings.Enqueue(new(method, call.Syntax.GetLocation(), $"LINQ '{target.Name}'"));
                    else if (SymbolEqualityComparer.Default.Equals(target.ContainingType?.OriginalDefinition, type.OriginalDefinition))
                        calls.Enqueue((method, target.OriginalDefinition));
                    break;
                case IObjectCreationOperation made when made.Type is INamedTypeSymbol t && Collections.Contains(MetadataName(t.OriginalDefinition)):
                    findings.Enqueue(new(method, made.Syntax.GetLocation(), $"'new {t.Name}'"));
                    break;
                // a params array is made at the call of a formatting helper, usually behind a "changed" check: the benches count those
                case IArrayCreationOperation array when !array.IsImplicit:
                    findings.Enqueue(new(method, array.Syntax.GetLocation(), "a new array"));
                    break;
                case IAnonymousFunctionOperation lambda when !lambda.Symbol.IsStatic:
                    findings.Enqueue(new(method, lambda.Syntax.GetLocation(), "a lambda that is not static"));
                    break;
            }
        }, OperationKind.Invocation, OperationKind.ObjectCreation, OperationKind.ArrayCreation, OperationKind.AnonymousFunction);
        start.RegisterSymbolEndAction(end => Report(end, type, findings, calls));
    }

    static void Report(SymbolAnalysisContext end, INamedTypeSymbol type, ConcurrentQueue<Finding> findings, ConcurrentQueue<(IMethodSymbol From, IMethodSymbol To)> calls)
    {
        if (findings.IsEmpty) return;
        var callees = new Dictionary<IMethodSymbol, List<IMethodSymbol>>(SymbolEqualityComparer.Default);
        foreach (var (from, to) in calls)
        {
            if (!callees.TryGetValue(from, out var list)) callees[from] = list = new List<IMethodSymbol>();
            list.Add(to);
        }
        // every method of the type a frame method reaches, with the frame method it is reached from
        var reachedFrom = new Dictionary<IMethodSymbol, IMethodSymbol>(SymbolEqualityComparer.Default);
        var queue = new Queue<IMethodSymbol>();
        foreach (var member in type.GetMembers())
        {
            if (member is not IMethodSymbol m || m.Parameters.Length > 1 || !FrameMethods.Contains(m.Name)) continue;
            reachedFrom[m] = m;
            queue.Enqueue(m);
        }
        while (queue.Count > 0)
        {
            var m = queue.Dequeue();
            if (!callees.TryGetValue(m, out var next)) continue;
            foreach (var n in next)
            {
                if (reachedFrom.ContainsKey(n)) continue;
                reachedFrom[n] = reachedFrom[m];
                queue.Enqueue(n);
            }
        }
        foreach (var f in findings)
        {
            if (!reachedFrom.TryGetValue(f.Method, out var root)) continue;
            string through = SymbolEqualityComparer.Default.Equals(root, f.Method) ? "" : $" (through '{f.Method.Name}')";
            end.ReportDiagnostic(Diagnostic.Create(FrameAllocation, f.Location, f.What, root.Name, through));
        }
    }

    static string MetadataName(INamedTypeSymbol t) =>
        (t.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() + "." : "") + t.MetadataName;

    // Lambdas and local functions count as part of the method that holds them.
    static IMethodSymbol? EnclosingMember(ISymbol? symbol)
    {
        while (symbol is IMethodSymbol { MethodKind: MethodKind.LambdaMethod or MethodKind.LocalFunction })
            symbol = symbol.ContainingSymbol;
        return symbol as IMethodSymbol;
    }
}
