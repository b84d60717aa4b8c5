namespace Revude.Engine;

/// <summary>A data folder that cannot be used; the message names the folder and why, in one line.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>
/// Where the player's saves, preferences and log live: the platform's per-user data folder
/// (XDG_DATA_HOME or ~/.local/share on Linux, Application Support on macOS, LocalAppData on
/// Windows) with a folder "Revude" inside. Never a shared temporary folder: another user, or a
/// later run with a different temporary directory, would load a different save.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "Revude";

    /// <summary>The per-user data folder of this machine; throws when the environment names none.</summary>
    public static string Default() => Resolve(Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(),
        Environment.GetFolderPath(OperatingSystem.IsWindows() ? Environment.SpecialFolder.LocalApplicationData : Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The folder for the given environment. <paramref name="systemFolder"/> is what the system
    /// reports (LocalAppData on Windows, the account's home elsewhere), used when the variables are unset.
    /// </summary>
    public static string Resolve(Func<string, string?> env, bool windows, bool mac, string? systemFolder)
    {
        string? baseFolder;
        if (windows) baseFolder = Absolute(env("LOCALAPPDATA")) ?? Absolute(systemFolder);
        else
        {
            var home = Absolute(env("HOME")) ?? Absolute(systemFolder);
            baseFolder = mac
                ? home == null ? null : Path.Combine(home, "Library", "Application Support")
                : Absolute(env("XDG_DATA_HOME")) ?? (home == null ? null : Path.Combine(home, ".local", "share"));
        }
        if (baseFolder == null)
            throw new DataFolderException(windows
                ? "cannot find the user's data folder: LOCALAPPDATA is not set"
                : "cannot find the user's data folder: neither XDG_DATA_HOME nor HOME is set");
        return Path.Combine(baseFolder, AppFolderName);
    }

    // Relative values are ignored, as the XDG rules ask: they would move with the working directory.
    static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    /// <summary>
    /// Makes the folder and its parents and checks that files can be written in it; throws a
    /// <see cref="DataFolderException"/> naming the folder and the reason.
    /// </summary>
    public static string Prepare(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new DataFolderException("data folder '' is empty");
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"data folder '{folder}' is not a usable path: {e.Message}");
        }
        if (File.Exists(full)) throw new DataFolderException($"data folder '{full}' is a file, not a folder");
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"data folder '{full}' cannot be made: {Reason(e, full)}");
        }
        if (WriteProblem(full) is { } why) throw new DataFolderException($"data folder '{full}' is not writable: {why}");
        return full;
    }

    /// <summary>Why no file can be made in an existing folder, or null when one can.</summary>
    public static string? WriteProblem(string folder)
    {
        // Permissions say little (root, ACLs, read-only mounts): make and remove a file to know.
        var probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reason(e, probe);
        }
    }

    // The reason alone reads better after the folder's name than .NET's message with the path again.
    static string Reason(Exception e, string path)
    {
        if (e is UnauthorizedAccessException) return FileErrors.Reason(e);
        for (var ancestor = Path.GetDirectoryName(path); ancestor != null; ancestor = Path.GetDirectoryName(ancestor))
        {
            if (File.Exists(ancestor)) return $"'{ancestor}' is a file";
            if (Directory.Exists(ancestor) && e is FileNotFoundException or DirectoryNotFoundException)
                return $"'{ancestor}' takes no new files or folders";
        }
        return FileErrors.Reason(e);
    }
}
