using Revude.Engine;

namespace Revude.App;

/// <summary>Whether a file the run writes at its end (a dump, a screenshot) can be written there.</summary>
public static class OutputFile
{
    /// <summary>Why the file cannot be written, or null. Missing folders are fine: they are made.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the file name is empty";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full)) return "is a folder";
        var folder = Path.GetDirectoryName(full);
        while (folder != null && !Directory.Exists(folder))
        {
            if (File.Exists(folder)) return $"'{folder}' is a file, not a folder";
            folder = Path.GetDirectoryName(folder);
        }
        if (folder == null) return "no folder to write it in";
        if (Engine.DataFolder.WriteProblem(folder) is { } why) return $"cannot write in '{folder}': {why}";
        if (File.Exists(full))
        {
            try { using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { } }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot be overwritten: {FileErrors.Reason(e)}"; }
        }
        return null;
    }
}
