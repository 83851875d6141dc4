using System.Diagnostics;
using System.Text;

namespace Bistro.Desktop.Tests.Process;

/// <summary>The built program run as a child process: <c>dotnet Bistro.Desktop.dll</c> from this test's output.</summary>
internal sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(90);

    private readonly System.Diagnostics.Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private GameProcess(System.Diagnostics.Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Bistro.Desktop.dll");

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string StandardOutput { get { lock (_stdout) return _stdout.ToString(); } }

    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }

    /// <param name="unset">Variables removed from the child's environment.</param>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, string? workingDirectory = null,
        IEnumerable<string>? unset = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Never touch the real user's data folder, whatever a test forgets to pass.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "bistro-desktop-tests-xdg");
        if (environment != null)
        {
            foreach (var (k, v) in environment) info.Environment[k] = v;
        }

        foreach (var name in unset ?? []) info.Environment.Remove(name);

        return new GameProcess(System.Diagnostics.Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>Runs to the end and returns the exit status; fails the test when it takes longer than the timeout.</summary>
    public static (int Code, string Stdout, string Stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        string? workingDirectory = null, IEnumerable<string>? unset = null)
    {
        using var p = Start(args, environment, workingDirectory, unset);
        int code = p.WaitForExit(DefaultTimeout);
        return (code, p.StandardOutput, p.StandardError);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"The game did not exit within {timeout}. stderr:\n{StandardError}");
        }

        _process.WaitForExit(); // drains the redirected output
        return _process.ExitCode;
    }

    /// <summary>Waits, polling, until <paramref name="condition"/> holds; false when the process ends or time runs out first.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            if (_process.HasExited) return condition();
            Thread.Sleep(20);
        }

        return false;
    }

    /// <summary>Ends the process at once (SIGKILL): no clean-up runs in it.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Sends a signal such as SIGTERM (15) or SIGINT (2).</summary>
    public void Signal(int signal)
    {
        if (sys_kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int sys_kill(int pid, int sig);

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
