using System.Diagnostics;

namespace Rivulet.Desktop.Tests.Support;

/// <summary>A run of the real executable: its exit code and what it printed.</summary>
public sealed record ExeResult(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>Starts the game's executable (built next to the tests) with an argument list, never through a shell.</summary>
public static class ExeRunner
{
    public static string ExePath => Path.Combine(AppContext.BaseDirectory, "Rivulet.dll");

    /// <param name="display">A DISPLAY to give the game in place of the test's own.</param>
    public static ExeResult Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 180, string? display = null)
    {
        var start = StartInfo(args, withDisplay);
        if (display != null) start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new ExeResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The game's executable under the test's dotnet host, output captured, with or without the display.</summary>
    private static ProcessStartInfo StartInfo(IEnumerable<string> args, bool withDisplay)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(ExePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return psi;
    }

    /// <summary>Starts the game and returns at once; its output is read and dropped so that it never stalls on a full pipe.</summary>
    public static Process Start(IEnumerable<string> args)
    {
        var p = Process.Start(StartInfo(args, withDisplay: false)) ?? throw new InvalidOperationException("could not start the game");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>A test that needs an X display (Xvfb in CI); skipped, not failed, without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!ExeRunner.HasDisplay) Skip = "no DISPLAY: run under xvfb-run (test.sh does)";
    }
}

/// <summary>A temporary directory removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Path = Directory.CreateTempSubdirectory("rivulet-desktop-test-").FullName;
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
