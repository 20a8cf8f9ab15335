using System.Diagnostics;

namespace Fivefold.Playtests.App;

/// <summary>The shipped executable started as a player starts it, in a process of its own.</summary>
public sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly Task<string> output, errors;

    public GameProcess(params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Fivefold.exe" : "Fivefold"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // As a player's shell starts it: no runtime switches of the test run's own.
        start.Environment.Remove("DOTNET_EnableDiagnostics");
        process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>Waits for the game to end; its exit code and what it printed.</summary>
    public (int Code, string Output, string Errors) Wait(int seconds = 60)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {seconds} s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    /// <summary>Runs the game to its end.</summary>
    public static (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var game = new GameProcess(args);
        return game.Wait();
    }
}
