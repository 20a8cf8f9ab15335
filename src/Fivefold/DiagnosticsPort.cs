using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fivefold;

/// <summary>
/// The .NET runtime opens a diagnostics socket in the temporary folder at start-up, through which any
/// process of the same user can attach, dump memory or trace the game. The runtime reads the switch
/// that turns it off (DOTNET_EnableDiagnostics=0) from the environment only, before any code of ours
/// runs, so on Linux the game starts itself over once with the switch set: same process, same
/// arguments, same standard streams. An explicit DOTNET_EnableDiagnostics (1 to debug or trace) is kept.
/// </summary>
static partial class DiagnosticsPort
{
    const string Switch = "DOTNET_EnableDiagnostics";

    /// <summary>Returns only when the port is already off, chosen explicitly, or the restart is impossible here.</summary>
    public static void CloseByRestarting()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Switch) != null || Debugger.IsAttached) return;
        string[] argv;
        try { argv = File.ReadAllText("/proc/self/cmdline").Split('\0')[..^1]; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (argv.Length == 0) return;

        var environment = new List<string?>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            environment.Add($"{e.Key}={e.Value}");
        environment.Add($"{Switch}=0");
        environment.Add(null);
        var arguments = new List<string?>(argv) { null };

        // The image that opened the socket is about to go; its file would stay behind.
        try
        {
            foreach (var socket in Directory.GetFiles(Path.GetTempPath(), $"dotnet-diagnostic-{Environment.ProcessId}-*-socket"))
                File.Delete(socket);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        execve("/proc/self/exe", arguments.ToArray(), environment.ToArray());
        // Still here: the restart failed and the game goes on as it was started.
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int execve(string path, string?[] argv, string?[] envp);
}
