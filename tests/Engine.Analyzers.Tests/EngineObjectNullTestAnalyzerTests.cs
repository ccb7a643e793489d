/*
 * Checks that the analyzer reports null tests which bypass the engine's own destroyed-object
 * check, and stays silent on everything else. Each case is a short piece of C# placed between
 * Preamble and Postamble, compiled in memory by AnalyzeAsync and run through the analyzer alone.
 * Cases that must be reported carry marks, which Unmark removes and turns into the expected source
 * span. The tables and the wrapper depend on each other, since the snippets use the fields and
 * parameters declared in Preamble.
 */
using System.Collections.Immutable;
using System.Globalization;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Engine.Analyzers.Tests;

public class EngineObjectNullTestAnalyzerTests
{
    // Snippets run as the body of Probe.Run; [| |] marks where the diagnostic must point.
    private const string Preamble = """
        using Engine;

        class Mover : Behaviour
        {
            public Mover? Next;
            public int this[int i] => i;
        }

        class Settings : DataAsset
        {
            public int Speed;
        }

        class Plain
        {
            public string Name = "";
        }

        namespace LookAlike
        {
            class EngineObject { public string Name = ""; }
            class Thing : EngineObject { }
        }

        class Probe
        {
            GameObject? go;
            Mover? mover;
            Settings? settings;
            EngineObject? any;
            Plain? plain;
            LookAlike.Thing? thing;

            void Run<T, U, V>(T t, U u, V v, GameObject other, object obj, string? text)
                where T : Component
                where U : T
            {
        """;

    /// <summary>
    /// The leading blank line ends the snippet's line, and the two braces then close Run and Probe.
    /// </summary>
    private const string Postamble = """

            }
        }
        """;

    /// <summary>
    /// Each row pairs a snippet with the form that the message must quote. A row holds exactly one
    /// marked place, because the test accepts a single diagnostic. For operators and plain 'is'
    /// tests the marks enclose the whole expression; for a null inside a larger pattern they
    /// enclose only that part.
    /// </summary>
    public static TheoryData<string, string> ReportedForms => new()
    {
        { "var n = [|go?.Name|];", "?." },
        { "var n = [|mover?.Next|];", "?." },
        { "var n = [|settings?.Speed|];", "?." },
        { "var n = [|mover!.Next?.Name|];", "?." },
        { "var i = [|mover?[0]|];", "?[]" },
        { "var g = [|go ?? other|];", "??" },
        { "var s = [|settings ?? DataAsset.CreateInstance<Settings>()|];", "??" },
        { "[|go ??= other|];", "??=" },
        { "[|mover ??= other.AddComponent<Mover>()|];", "??=" },
        { "var b = [|go is null|];", "is null" },
        { "var b = [|mover is null|];", "is null" },
        { "var b = [|settings is not null|];", "is not null" },
        { "var b = [|any is null|];", "is null" },
        { "var b = [|t is not null|];", "is not null" },
        { "var b = [|u is null|];", "is null" },
        { "var n = [|t?.Name|];", "?." },
        { "var b = [|go is {}|];", "is {}" },
        { "var b = [|mover is {} m|];", "is {}" },
        { "var b = [|settings is not {}|];", "is not {}" },
        { "var b = go!.Transform is { Parent: [|null|] };", "null pattern" },
        { "var b = go is [|null|] or { ActiveSelf: false };", "null pattern" },
        { "var k = mover switch { [|null|] => 0, _ => 1 };", "null pattern" },
        { "var k = mover switch { [|not null|] => 0, _ => 1 };", "not null pattern" },
        { "switch (go) { case [|null|]: break; }", "null pattern" },
    };

    /// <summary>
    /// A row may hold several statements, since none of them may be reported. The cases cover
    /// static types that are not engine objects, among them object, the look-alike class and the
    /// unconstrained V, then the engine's own == and bool tests, and patterns that ask for a type
    /// or a property value.
    /// </summary>
    public static TheoryData<string> UnreportedForms => new()
    {
        "var b = obj is null; var n = obj?.ToString(); var o = obj ?? other; obj ??= other;",
        "var b = text is not null; var n = text?.Length; var s = text ?? \"\"; text ??= \"\";",
        "var b = plain is null; var n = plain?.Name; plain ??= new Plain();",
        "var b = thing is null; var n = thing?.Name; var c = thing ?? new LookAlike.Thing();",
        "var b = v is null; var c = v is not null;",
        "var b = go == null; var c = mover != null; var d = settings == null;",
        "if (go) { } var b = !mover; var c = settings ? 1 : 0;",
        "var b = obj is GameObject g; var c = go is GameObject h; var d = obj is Mover { Enabled: true };",
        "var b = go is { Name: \"a\" }; var c = mover is Mover;",
        "System.Action? a = null; a?.Invoke(); var n = go!.Transform.Parent == null ? 0 : 1;",
    };

    [Theory]
    [MemberData(nameof(ReportedForms))]
    public async Task Reports_NullTestsOnEngineObjects_AtTheTest(string body, string form)
    {
        var (source, span) = Unmark(body);

        var diagnostics = await AnalyzeAsync(source);

        // Single also fails on a second report, so one test must not be flagged twice, for
        // instance for both an expression and its pattern.
        var diagnostic = Assert.Single(diagnostics);
        Assert.Equal(EngineObjectNullTestAnalyzer.DiagnosticId, diagnostic.Id);
        Assert.Equal(DiagnosticSeverity.Error, diagnostic.Severity);
        // Both spans count from the start of the whole source, Preamble included.
        Assert.Equal(span, diagnostic.Location.SourceSpan);
        Assert.StartsWith($"'{form}' on engine object type", diagnostic.GetMessage(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(UnreportedForms))]
    public async Task Ignores_OtherTypesAndTheEnginesOwnNullTests(string body)
    {
        var diagnostics = await AnalyzeAsync(Preamble + body + Postamble);

        Assert.Empty(diagnostics);
    }

    /// <summary>
    /// The advice follows the meaning of the test: forms that go on when the object is there map to
    /// '!= null', forms that match its absence to '== null'. So 'is not {}' is advised like 'is
    /// null'.
    /// </summary>
    [Theory]
    [InlineData("go?.Name", "'!= null' or the bool conversion")]
    [InlineData("go is null", "'== null' or '!obj'")]
    [InlineData("go is not null", "'!= null' or the bool conversion")]
    [InlineData("go is {}", "'!= null' or the bool conversion")]
    [InlineData("go is not {}", "'== null' or '!obj'")]
    public async Task Message_NamesTheReplacementForTheTestsMeaning(string test, string replacement)
    {
        var diagnostics = await AnalyzeAsync(Preamble + $"var b = {test};" + Postamble);

        var diagnostic = Assert.Single(diagnostics);
        Assert.Contains($"'GameObject' tests the bare reference and misses a destroyed object; use {replacement}", diagnostic.GetMessage(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Needs one pair of marks in the body; without them IndexOf gives -1 and Remove throws. If
    /// Preamble has length L, "var b = [|go is null|];" gives start L + 8 and end L + 18, which
    /// covers the ten characters of "go is null".
    /// </summary>
    private static (string Source, TextSpan Span) Unmark(string body)
    {
        var text = Preamble + body + Postamble;
        var start = text.IndexOf("[|", StringComparison.Ordinal);
        // The opening mark goes before the closing one is looked up, so that end is already a
        // position in the cleaned text.
        text = text.Remove(start, 2);
        var end = text.IndexOf("|]", StringComparison.Ordinal);
        return (text.Remove(end, 2), TextSpan.FromBounds(start, end));
    }

    private static async Task<ImmutableArray<Diagnostic>> AnalyzeAsync(string source)
    {
        // Compiled as a library because the snippet has no Main, with nullable annotations enabled
        // because Preamble declares fields such as 'GameObject?'.
        var compilation = CSharpCompilation.Create(
            "Snippet",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        // A snippet that does not compile would prove nothing about the analyzer.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));

        var analyzers = ImmutableArray.Create<DiagnosticAnalyzer>(new EngineObjectNullTestAnalyzer());
        // Returns the analyzer's diagnostics without the compiler's own, so warnings about unused
        // variables in a snippet do not disturb the counts.
        return await compilation.WithAnalyzers(analyzers).GetAnalyzerDiagnosticsAsync();
    }

    /// <summary>
    /// Built on first use and then shared by all cases, as the list is long. It takes the
    /// assemblies that the runtime was started with and adds the engine's; Distinct drops the
    /// engine if it is listed already.
    /// </summary>
    private static readonly Lazy<MetadataReference[]> References = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Append(typeof(GameObject).Assembly.Location)
            .Distinct()
            .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))
            .ToArray());
}
