using System.Diagnostics;

namespace App.Tests.Support;

/// <summary>Runs the built `runner` program as a player would, under Xvfb when there is no display of our own.</summary>
public static class RunnerProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    private static string Dll => Path.Combine(AppContext.BaseDirectory, "runner.dll");

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>Why window tests cannot run here, or null.</summary>
    public static string? WindowSkipReason => HasDisplay || XvfbRun != null ? null : "no display and no xvfb-run: window tests need one (apt-get install xvfb xauth)";

    /// <summary>Runs headless: the display is taken away, or replaced by one that is given.</summary>
    public static Result Headless(params string[] args) => WithDisplay(null, args);

    public static Result WithDisplay(string? display, params string[] args)
    {
        var psi = Start(Dotnet, ["exec", Dll, .. args]);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        return Wait(psi, TimeSpan.FromSeconds(60));
    }

    /// <summary>Runs in a window: on the display if there is one, else on a fresh Xvfb screen with 24-bit colour.</summary>
    public static Result Windowed(params string[] args)
    {
        if (HasDisplay) return Wait(Start(Dotnet, ["exec", Dll, .. args]), TimeSpan.FromSeconds(120));
        var xvfbRun = XvfbRun ?? throw new InvalidOperationException(WindowSkipReason);
        // The wrapper's own failures (its X server not starting, or its temporary folder not removed after the run,
        // beside other tests' servers) replace the program's exit code with the wrapper's: the run says nothing of
        // the program then, and is made again.
        for (var attempt = 1; ; attempt++)
        {
            var r = Wait(Start(xvfbRun, ["-a", "-s", "-screen 0 1920x1080x24", Dotnet, "exec", Dll, .. args]), TimeSpan.FromSeconds(120));
            if (attempt == 3 || !r.Errors.Contains("xvfb-run: error:", StringComparison.Ordinal)) return r;
        }
    }

    /// <summary>
    /// Starts the program in a window and kills it, and everything it started, without warning once
    /// <paramref name="ready"/> holds (checked every 50 ms), as a power cut or a kill -9 would; false when the
    /// program ended or two minutes passed first.
    /// </summary>
    public static bool KillWindowedWhen(Func<bool> ready, params string[] args)
    {
        var psi = HasDisplay
            ? Start(Dotnet, ["exec", Dll, .. args])
            : Start(XvfbRun ?? throw new InvalidOperationException(WindowSkipReason), ["-a", "-s", "-screen 0 1920x1080x24", Dotnet, "exec", Dll, .. args]);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!p.HasExited && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            if (ready())
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return true;
            }
            Thread.Sleep(50);
        }
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        return false;
    }

    private static ProcessStartInfo Start(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static Result Wait(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"runner {string.Join(' ', psi.ArgumentList)} did not finish in {timeout.TotalSeconds} s");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
