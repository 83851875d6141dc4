using System.Reflection;
using Bistro.Platform.Runtime;
using Xunit.Sdk;

[assembly: Bistro.Platform.Tests.FailOnErrorLines]

namespace Bistro.Platform.Tests;

/// <summary>
/// The logs the harnesses make for a test. An error line means something went wrong: any error line on one of them
/// fails the test when it ends, unless the test provokes errors on purpose and says so with <see cref="ExpectErrors"/>.
/// </summary>
internal static class TestLog
{
    private static readonly AsyncLocal<Scope?> Current = new();

    /// <summary>A quiet log that keeps its lines, watched for error lines while the current test runs.</summary>
    public static Logger New()
    {
        var log = new Logger(capture: true, echoToStandardError: false);
        Current.Value?.Logs.Add(log);
        return log;
    }

    /// <summary>This test logs errors on purpose (and checks them itself).</summary>
    public static void ExpectErrors()
    {
        if (Current.Value is { } scope) scope.ErrorsExpected = true;
    }

    internal static void Begin() => Current.Value = new Scope();

    internal static void End(string test)
    {
        Scope? scope = Current.Value;
        Current.Value = null;
        if (scope is null || scope.ErrorsExpected) return;
        var errors = scope.Logs.SelectMany(l => l.Lines).Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        if (errors.Length != 0) throw new XunitException($"{test} logged error lines it did not expect:\n" + string.Join('\n', errors));
    }

    private sealed class Scope
    {
        public readonly List<Logger> Logs = new();
        public bool ErrorsExpected;
    }
}

/// <summary>Opens and checks the <see cref="TestLog"/> scope around every test of the assembly.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class FailOnErrorLinesAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => TestLog.Begin();

    public override void After(MethodInfo methodUnderTest) => TestLog.End(methodUnderTest.DeclaringType?.Name + "." + methodUnderTest.Name);
}
