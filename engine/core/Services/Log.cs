namespace Revude.Engine;

/// <summary>
/// The engine's diagnostic log: plain text lines to stderr and, once a data folder is known,
/// to "log.txt" inside it. Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>When false, lines go only to the log file (tests keep their output quiet).</summary>
    public static bool ToStderr { get; set; } = true;

    /// <summary>Every line written, newest last, capped; tests read it.</summary>
    public static readonly List<string> Recent = new();
    const int RecentCap = 2000;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"log: cannot open {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void Info(string line) => Write(line);
    public static void Warn(string line) => Write("warning: " + line);
    public static void Error(string line) => Write("error: " + line);

    static void Write(string line)
    {
        lock (Gate)
        {
            if (Recent.Count >= RecentCap) Recent.RemoveRange(0, RecentCap / 2);
            Recent.Add(line);
            if (ToStderr) Console.Error.WriteLine(line);
            try { file?.WriteLine(line); } catch (IOException) { }
        }
    }
}
