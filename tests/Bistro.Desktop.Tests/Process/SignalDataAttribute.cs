using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace Bistro.Desktop.Tests.Process;

/// <summary>
/// One signal for a process test. A signal this test run ignores (SIGINT is ignored by every job a non-interactive
/// shell starts in the background) is ignored by the game started from it too, as it should be, so that case is
/// skipped with a message instead of failing.
/// </summary>
public sealed class SignalDataAttribute : DataAttribute
{
    private readonly int _signal;
    private readonly string _name;

    public SignalDataAttribute(int signal, string name)
    {
        _signal = signal;
        _name = name;
        if (IgnoredHere(signal)) Skip = $"{name} is ignored by this test run (started in the background?), so a game started from it cannot hear it";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_signal, _name]];

    private static bool IgnoredHere(int signal)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                    return (ulong.Parse(line.AsSpan(7).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
        }
        catch (IOException)
        {
        }
        return false;
    }
}
