namespace Revude.Engine.Tests.Services;

public sealed class LogTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "revude-log-" + Guid.NewGuid().ToString("N"));

    public LogTests()
    {
        Directory.CreateDirectory(folder);
        Log.ToStderr = false;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Lines_of_another_copy_of_the_game_writing_the_same_log_are_kept()
    {
        var path = Path.Combine(folder, "log.txt");
        File.WriteAllText(path, "from an earlier run\n");
        Log.OpenFile(path);
        Log.Info("first copy, line 1");
        using (var other = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            other.Write("second copy, line 1\n"u8);
        Log.Info("first copy, line 2");
        Log.CloseFile();

        Assert.Equal(["from an earlier run", "first copy, line 1", "second copy, line 1", "first copy, line 2"], File.ReadAllLines(path));
    }

    [Fact]
    public void A_full_disk_or_an_unusable_log_file_never_stops_the_game()
    {
        if (!File.Exists("/dev/full")) return;
        Log.OpenFile("/dev/full");
        Log.Info("lost line");
        Log.Warn("another lost line");
        Assert.Equal("warning: another lost line", Log.Recent[^1]);

        Log.OpenFile(folder);
        Assert.StartsWith($"log: cannot open {folder}", Log.Recent[^1]);
        Log.Info("a line while the log is a folder");
        Assert.Equal("a line while the log is a folder", Log.Recent[^1]);
    }
}
