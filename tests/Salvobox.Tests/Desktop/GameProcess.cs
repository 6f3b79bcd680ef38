using System.Diagnostics;

namespace Salvobox.Tests.Desktop;

/// <summary>The built game run as a process of its own (headless), for what only another process shows: locks, kills, its own working folder.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> error;

    private GameProcess(Process process)
    {
        this.process = process;
        output = process.StandardOutput.ReadToEndAsync();
        error = process.StandardError.ReadToEndAsync();
    }

    /// <summary>The program beside the tests' own assembly, where the build copies it.</summary>
    public static string Program => typeof(Salvobox.Desktop.Program).Assembly.Location;

    public static GameProcess Start(string workingFolder, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Program);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>Runs the program to its end, or kills it and fails when it takes longer than <paramref name="seconds"/>.</summary>
    public static (int Code, string Output, string Error) Run(string workingFolder, int seconds, params string[] args)
    {
        using var game = Start(workingFolder, args);
        return game.WaitForExit(seconds);
    }

    public (int Code, string Output, string Error) WaitForExit(int seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            Kill();
            throw new Xunit.Sdk.XunitException($"the game did not end within {seconds} s (it hangs)");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Ends the process at once, as kill -9 does, and waits until it is gone.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
    }

    public bool HasExited => process.HasExited;

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
