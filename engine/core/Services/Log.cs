using System.Text;

namespace Revude.Engine;

/// <summary>
/// The engine's diagnostic log: plain text lines to "log.txt" in the data folder once it is known,
/// and warnings and errors (every line with <see cref="Verbose"/>) to stderr. Safe to call from any thread. Every line is added at the file's
/// current end under a lock, so two copies of the game on one data folder keep all their lines;
/// a log that cannot be written (a full disk) is reported once and never stops the game.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static FileStream? file;
    static string? filePath;
    static bool writeFailed;

    /// <summary>When false, lines go only to the log file (tests keep their output quiet).</summary>
    public static bool ToStderr { get; set; } = true;

    /// <summary>
    /// When false, as in a player's run, information lines go only to the log file and the console
    /// shows warnings and errors alone; the game's --verbose turns it on.
    /// </summary>
    public static bool Verbose { get; set; }

    /// <summary>Every line written, newest last, capped; read it only under <see cref="Capture"/> or from one thread.</summary>
    public static readonly List<string> Recent = new();
    const int RecentCap = 2000;

    static readonly AsyncLocal<LogCapture?> capture = new();

    /// <summary>
    /// Collects the lines this flow of work writes (the caller and the tasks and threads it starts)
    /// until disposed: tests read their own world's lines without those of tests running beside them.
    /// </summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(capture.Value, Gate);
        capture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (capture.Value == c) capture.Value = c.Outer;
    }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
                filePath = Path.GetFullPath(path);
                writeFailed = false;
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                MoveAsideWhenLarge(filePath);
                file = new FileStream(filePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                var why = Directory.Exists(path) ? "it is a folder" : FileErrors.Reason(e);
                Write($"log: cannot open {path}: {why}; warnings and errors go to the console only");
            }
        }
    }

    // Another copy of the game writing the log meanwhile goes on writing into the moved file: nothing is lost.
    static void MoveAsideWhenLarge(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < MaxFileBytes) return;
            File.Move(path, Path.Combine(info.DirectoryName!, Path.GetFileNameWithoutExtension(path) + ".old" + info.Extension), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void Info(string line) => Write(line, toConsole: Verbose);
    public static void Warn(string line) => Write("warning: " + line, toConsole: true);
    public static void Error(string line) => Write("error: " + line, toConsole: true);

    /// <summary>The longest entry kept; the rest of a longer one (a remote document, say) is left out.</summary>
    public const int MaxEntryLength = 8000;

    /// <summary>A log.txt this large is moved to log.old.txt when the game opens it, so the data folder does not fill up over the years.</summary>
    public const long MaxFileBytes = 4 << 20;

    static void Write(string line, bool toConsole = true)
    {
        line = Tidy(line);
        lock (Gate)
        {
            if (Recent.Count >= RecentCap) Recent.RemoveRange(0, RecentCap / 2);
            Recent.Add(line);
            for (var c = capture.Value; c != null; c = c.Outer) c.Add(line);
            if (ToStderr && toConsole) Console.Error.WriteLine(line);
            if (file != null) Append(file, line);
        }
    }

    /// <summary>
    /// Text from outside (a downloaded value, a file name) cannot pose as an entry of its own: the
    /// lines after an entry's first (a stack trace) are indented, other control characters become
    /// spaces, and an entry longer than <see cref="MaxEntryLength"/> is cut.
    /// </summary>
    static string Tidy(string line)
    {
        int cut = line.Length > MaxEntryLength ? MaxEntryLength : line.Length;
        bool clean = cut == line.Length;
        for (int i = 0; i < cut && clean; i++) clean = !char.IsControl(line[i]) || line[i] == '\t';
        if (clean) return line;
        var sb = new StringBuilder(cut + 40);
        for (int i = 0; i < cut; i++)
        {
            char c = line[i];
            if (c == '\r' && i + 1 < cut && line[i + 1] == '\n') continue;
            if (c is '\n' or '\r') sb.Append("\n    ");
            else sb.Append(char.IsControl(c) && c != '\t' ? ' ' : c);
        }
        if (cut < line.Length) sb.Append($"… ({line.Length - cut} more characters)");
        return sb.ToString();
    }

    static void Append(FileStream f, string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        bool locked = LockWhole(f);
        try
        {
            if (f.CanSeek) f.Seek(0, SeekOrigin.End);
            f.Write(bytes);
            f.Flush();
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Said once per run of failures, not for every line of a full disk.
            if (!writeFailed && ToStderr) Console.Error.WriteLine($"log: cannot write {filePath}: {FileErrors.Reason(e)}; the game goes on");
            writeFailed = true;
        }
        finally
        {
            if (locked && !OperatingSystem.IsMacOS())
                try { f.Unlock(0, long.MaxValue); } catch (IOException) { }
        }
    }

    // Another copy of the game holds the lock only for one write: wait a few milliseconds for it.
    static bool LockWhole(FileStream f)
    {
        if (OperatingSystem.IsMacOS()) return false;
        for (int attempt = 0; attempt < 50; attempt++)
        {
            try
            {
                f.Lock(0, long.MaxValue);
                return true;
            }
            catch (IOException) { Thread.Sleep(1); }
        }
        return false;
    }
}
