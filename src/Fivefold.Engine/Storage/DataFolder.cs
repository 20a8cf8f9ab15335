namespace Fivefold.Engine.Storage;

/// <summary>
/// Where the game keeps its settings and logs: the folder given by <c>--data-dir</c>, else
/// $XDG_DATA_HOME/fivefold, else ~/.local/share/fivefold (on Windows, the local application data folder).
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "fivefold";
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "fivefold.log";

    /// <summary>The data folder's full path; <paramref name="dataDirOption"/> is the <c>--data-dir</c> value, if any.</summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable, HomeFolder(), OperatingSystem.IsWindows());

    /// <summary>As <see cref="Resolve(string?)"/> with the environment, home folder and platform given.</summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> environment, string home, bool windows = false)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);
        // A relative XDG_DATA_HOME is invalid and to be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, AppFolderName));
        if (windows)
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) return Path.Combine(local, AppFolderName);
        }
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
    }

    /// <summary>Creates the folder if it does not exist yet and returns it.</summary>
    public static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static string SettingsPath(string folder) => Path.Combine(folder, SettingsFileName);

    public static string LogPath(string folder) => Path.Combine(folder, LogFileName);

    static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        // Without any home the folder lands beside the working directory rather than nowhere.
        return string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
    }
}
