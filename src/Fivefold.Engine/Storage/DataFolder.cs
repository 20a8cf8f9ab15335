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

    /// <summary>
    /// Creates the folder if it does not exist yet and finds out whether the game can keep its files there:
    /// <see cref="DataFolderAccess.Unusable"/> when it is a file, lies under a file or cannot be made;
    /// <see cref="DataFolderAccess.ReadOnly"/> when it exists but nothing can be written into it.
    /// </summary>
    public static DataFolderCheck Prepare(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (File.Exists(full)) return new(full, DataFolderAccess.Unusable, $"The data folder {full} is a file, not a folder.");
        if (!Directory.Exists(full))
        {
            string? inTheWay = FileInTheWay(full);
            if (inTheWay != null)
                return new(full, DataFolderAccess.Unusable, $"The data folder {full} cannot be made: {inTheWay} is a file, not a folder.");
            try { Directory.CreateDirectory(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new(full, DataFolderAccess.Unusable, $"The data folder {full} cannot be made ({e.Message.TrimEnd('.')}).");
            }
        }
        string? refused = WriteRefused(full);
        return refused == null
            ? new(full, DataFolderAccess.Writable, null)
            : new(full, DataFolderAccess.ReadOnly, $"The data folder {full} cannot be written ({refused}); settings are kept in memory for this run only, and the log, the settings and the analytics are not written there.");
    }

    /// <summary>The nearest existing ancestor of <paramref name="path"/> when it is a file rather than a folder; null otherwise.</summary>
    public static string? FileInTheWay(string path)
    {
        for (string? p = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    // Permissions alone do not tell (a read-only mount, an administrator's ACL): try it.
    static string? WriteRefused(string folder)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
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

public enum DataFolderAccess { Writable, ReadOnly, Unusable }

/// <summary>What <see cref="DataFolder.Prepare"/> found: the folder's full path, whether it can be used, and what is wrong with it if anything.</summary>
public readonly record struct DataFolderCheck(string Path, DataFolderAccess Access, string? Problem);
