using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Bitewater.Analyzers;

/// <summary>
/// Per-frame methods (the lifecycle phases the host calls every frame or physics step) must not
/// allocate: LINQ builds enumerators and closures on every call, so it is refused there at build time.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class FrameCodeAnalyzer : DiagnosticAnalyzer
{
    public const string LinqInFrameCodeId = "BW0001";

    static readonly DiagnosticDescriptor LinqInFrameCode = new(
        LinqInFrameCodeId,
        "LINQ in per-frame code",
        "'{0}' is LINQ inside per-frame method '{1}': it allocates every frame; use a loop over a reused list",
        "Performance",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    // Phases the frame loop calls on every live component, every frame or fixed step.
    static readonly ImmutableHashSet<string> FrameMethods = ImmutableHashSet.Create(
        "Update", "FixedUpdate", "LateUpdate", "AfterUpdate", "AfterLateUpdate", "BeginFrame", "EndFrame");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(LinqInFrameCode);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var enumerable = start.Compilation.GetTypeByMetadataName("System.Linq.Enumerable");
            if (enumerable is null) return;
            start.RegisterOperationAction(op => Check(op, enumerable), OperationKind.Invocation);
        });
    }

    static void Check(OperationAnalysisContext context, INamedTypeSymbol enumerable)
    {
        var call = (IInvocationOperation)context.Operation;
        if (!SymbolEqualityComparer.Default.Equals(call.TargetMethod.ContainingType, enumerable)) return;
        var method = EnclosingMember(context.ContainingSymbol);
        if (method is null || method.Parameters.Length > 1 || !FrameMethods.Contains(method.Name)) return;
        context.ReportDiagnostic(Diagnostic.Create(LinqInFrameCode, call.Syntax.GetLocation(), call.TargetMethod.Name, method.Name));
    }

    // Lambdas and local functions count as part of the method that holds them.
    static IMethodSymbol? EnclosingMember(ISymbol? symbol)
    {
        while (symbol is IMethodSymbol { MethodKind: MethodKind.LambdaMethod or MethodKind.LocalFunction })
            symbol = symbol.ContainingSymbol;
        return symbol as IMethodSymbol;
    }
}
