using System.Diagnostics;
using Fivefold.Engine.Raylib.Window;

namespace Fivefold.Engine.Tests.Window;

public sealed class DisplayCheckTests
{
    // An X server whose last client leaves resets itself: windows, properties and all are gone, and a
    // client connecting meanwhile is turned away. A window opened right after the check must find the
    // server as the check left it.
    [PrivateXServerFact]
    public void AfterTheCheck_TheServerKeepsAClient_SoOthersLeavingDoNotResetIt()
    {
        using var server = PrivateServer.Start();
        Assert.Equal(true, DisplayCheck.CanConnect(server.Display));

        // A client that sets a property on the root window and leaves.
        Assert.Equal(0, Run("xprop", "-display", server.Display, "-root", "-f", "FIVEFOLD_MARK", "8s", "-set", "FIVEFOLD_MARK", "kept").exit);
        // Time for a reset to happen, were the server left without clients.
        Thread.Sleep(300);
        var (exit, output) = Run("xprop", "-display", server.Display, "-root", "FIVEFOLD_MARK");
        Assert.True(exit == 0, output);
        Assert.Contains("\"kept\"", output);
    }

    sealed class PrivateServer : IDisposable
    {
        readonly Process process;
        public string Display { get; }

        PrivateServer(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        // The server picks a free display number itself and prints it once it takes connections.
        public static PrivateServer Start()
        {
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "320x240x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
            {
                process.Kill();
                throw new InvalidOperationException("the private X server did not start");
            }
            return new PrivateServer(process, $":{number}");
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }

    static (int exit, string output) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>A test that starts its own X server; skipped, saying why, where Xvfb or xprop is not installed.</summary>
    sealed class PrivateXServerFactAttribute : FactAttribute
    {
        public PrivateXServerFactAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "The X server check runs on Linux only.";
            else if (!OnPath("Xvfb") || !OnPath("xprop")) Skip = "Needs Xvfb and xprop (packages xvfb and x11-utils) to start a private X server.";
        }

        static bool OnPath(string file) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, file)));
    }
}
