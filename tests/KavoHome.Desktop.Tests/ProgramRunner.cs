using System.Diagnostics;
using SkiaSharp;

namespace KavoHome.Desktop.Tests;

/// <summary>Starts the real built program (from beside the tests), under Xvfb when there is no display.</summary>
public static class ProgramRunner
{
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "KavoHome.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr, TimeSpan Wall)
    {
        public string All => Stdout + "\n" + Stderr;
    }

    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(10);

    private static readonly Lazy<string?> Why = new(FindReasonToSkip);

    /// <summary>Null when a window can be opened here; else why not.</summary>
    public static string? NoDisplayReason => Why.Value;

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    private static string? FindReasonToSkip()
    {
        if (HasXServer()) return null;
        if (Which("Xvfb") != null) return null;
        return "no X server and no Xvfb (apt-get install xvfb libgl1-mesa-dri)";
    }

    private static bool HasXServer()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        var number = display.TrimStart(':').Split('.')[0];
        return File.Exists($"/tmp/.X11-unix/X{number}");
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>Runs without any display (for flags that end before a window opens).</summary>
    public static Result RunHeadless(params string[] args) => Run(useX: false, args);

    public static Result RunWindow(params string[] args) => Run(useX: true, args);

    /// <summary>In a window on an Xvfb screen of this size (WxH), for a window larger than the usual 1920x1080 screen.</summary>
    public static Result RunWindowOnScreen(string screen, params string[] args) => Run(useX: true, args, screen: screen);

    /// <summary>
    /// Starts the program in a window, waits until it has drawn for <paramref name="seconds"/>, then sends it SIGTERM
    /// (what a session logout does); returns the program's own exit code.
    /// </summary>
    public static Result RunWindowAndTerminate(double seconds, params string[] args)
    {
        string Quote(string a) => "'" + a.Replace("'", "'\\''") + "'";
        var quoted = string.Join(' ', new[] { "dotnet", ProgramDll }.Concat(args).Select(Quote));
        var after = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // On a busy machine start-up can take longer than the wait: with a data folder, wait for the first drawn frame
        // in its log before counting the seconds (up to two minutes, far more than the slowest loaded start).
        int dataFlag = Array.IndexOf(args, "--data-dir");
        var waitForFrame = dataFlag >= 0 && dataFlag + 1 < args.Length
            ? $"for i in $(seq 1 1200); do grep -q 'first frame drawn' {Quote(Path.Combine(args[dataFlag + 1], "kavohome.log"))} 2>/dev/null && break; sleep 0.1; done; "
            : "";
        var script = $"{quoted} & pid=$!; {waitForFrame}sleep {after}; kill -TERM $pid; wait $pid";
        return RunWindowScript(script);
    }

    /// <summary>A shell script under one display (Xvfb when there is none), for runs of more than one program.</summary>
    public static Result RunWindowScript(string script) => Run(useX: true, new[] { "-c", script }, program: "sh");

    /// <summary>The program as a quoted shell command with these arguments.</summary>
    public static string ShellCommand(params string[] args) =>
        string.Join(' ', new[] { "dotnet", ProgramDll }.Concat(args).Select(a => "'" + a.Replace("'", "'\\''") + "'"));

    private static Result Run(bool useX, string[] args, string? program = null, string screen = "1920x1080")
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.FileName = program ?? "dotnet";
        if (program == null) psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (!useX) psi.Environment.Remove("DISPLAY");
        if (!useX || (HasXServer() && screen == "1920x1080")) return Run(psi, args);

        using var display = XvfbDisplay.Start(Which("Xvfb") ?? throw new InvalidOperationException(NoDisplayReason),
            new[] { "-screen", "0", screen + "x24", "-nolisten", "tcp" });
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["XAUTHORITY"] = display.AuthFile;
        return Run(psi, args);
    }

    private static Result Run(ProcessStartInfo psi, string[] args)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Only a guard against a program that hangs: game time runs behind the wall when many windows share the
        // machine, so the bound is many times the longest script.
        if (!p.WaitForExit(HangGuard))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"KavoHome {string.Join(' ', args)} did not end within {HangGuard.TotalMinutes} min:\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result, sw.Elapsed);
    }

    public static SKBitmap LoadPng(string path) =>
        SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG");
}

/// <summary>A test that opens a real window: skipped without a display, except in CI, where it must run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (ProgramRunner.NoDisplayReason is { } why && !ProgramRunner.InCi) Skip = why;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (ProgramRunner.NoDisplayReason is { } why && !ProgramRunner.InCi) Skip = why;
    }
}
