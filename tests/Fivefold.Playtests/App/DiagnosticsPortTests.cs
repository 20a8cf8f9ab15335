using Fivefold.Engine.Storage;

namespace Fivefold.Playtests.App;

public sealed class DiagnosticsPortTests
{
    [Fact]
    public void TheRunningGame_HasNoDiagnosticsSocket()
    {
        if (!OperatingSystem.IsLinux()) return; // the restart that closes it is Linux's
        string folder = Directory.CreateTempSubdirectory("fivefold-diagnostics-").FullName;
        try
        {
            using var game = new GameProcess("--headless", "--frames", "1000000", "--data-dir", folder);
            // The log file is opened by the game's own start, after the runtime has set up (or not) its socket.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(DataFolder.LogPath(folder)) && !game.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Assert.False(game.HasExited, "the game ended before it could be looked at");
            Assert.True(File.Exists(DataFolder.LogPath(folder)), "the game did not start within 20 s");
            Thread.Sleep(200);
            Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $"dotnet-diagnostic-{game.Id}-*"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
