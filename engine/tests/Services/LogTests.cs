/*
 * Exercises the static Log through real files: sharing a file with another writer, cleaning and
 * bounding entries, moving a large file aside, surviving unusable paths, and capturing lines in
 * memory. Log is shared by the whole process, so a test opens its file, writes, and closes it
 * before reading the file back. Each test has a private folder, removed when it ends.
 */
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
        // The file is closed before its folder is deleted, because a test that failed halfway may
        // have left it open.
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
        // The second writer appends between two lines of the first. Had Log kept its own write
        // position instead of going to the end of the file, its next line would overwrite this
        // one.
        using (var other = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            other.Write("second copy, line 1\n"u8);
        Log.Info("first copy, line 2");
        Log.CloseFile();

        // Tests running beside this one write to the same log meanwhile; only these lines count here.
        Assert.Equal(["from an earlier run", "first copy, line 1", "second copy, line 1", "first copy, line 2"],
            File.ReadAllLines(path).Where(l => l.Contains(" copy, line ") || l == "from an earlier run"));
    }

    [Fact]
    public void Text_from_outside_cannot_pose_as_an_entry_and_an_entry_is_bounded()
    {
        var path = Path.Combine(folder, "log.txt");
        Log.OpenFile(path);
        Log.Info("remote value: a\nerror: forged\r\n\u0000b\tc");
        Log.Info("remote value: " + new string('x', 10_000_000));
        Log.CloseFile();

        var lines = File.ReadAllLines(path);
        int at = Array.IndexOf(lines, "remote value: a");
        // Continuation lines are indented by four spaces, so forged text can't start a line.
        // "\r\n" counts as one break, the NUL becomes a space (hence five before "b"), and the tab
        // stays.
        Assert.Equal(["    error: forged", "     b\tc"], lines[(at + 1)..(at + 3)]);
        Assert.DoesNotContain(lines, l => l.StartsWith("error: forged"));
        var longOne = lines.Single(l => l.StartsWith("remote value: x"));
        // The entry is 14 + 10,000,000 = 10,000,014 characters. With 9,992,014 reported as cut,
        // 8,000 are kept, followed by the 27 characters of the note.
        Assert.Equal(Log.MaxEntryLength + "… (9992014 more characters)".Length, longOne.Length);
    }

    [Fact]
    public void A_log_grown_large_over_many_runs_is_moved_aside_when_the_game_opens_it()
    {
        var path = Path.Combine(folder, "log.txt");
        File.WriteAllText(Path.Combine(folder, "log.old.txt"), "the run before the last\n");
        // The last run's text pushes the file past MaxFileBytes, and a log.old.txt is already
        // there, so the move has to cope with an existing target.
        File.WriteAllText(path, new string('a', (int)Log.MaxFileBytes) + "\nthe last run\n");
        Log.OpenFile(path);
        Log.Info("this run");
        Log.CloseFile();

        Assert.EndsWith("the last run\n", File.ReadAllText(Path.Combine(folder, "log.old.txt")));
        Assert.DoesNotContain("the last run", File.ReadAllText(path));
        Assert.Contains("this run", File.ReadAllLines(path));

        // A small one is kept and added to.
        Log.OpenFile(path);
        Log.Info("the next run");
        Log.CloseFile();
        Assert.Contains("this run", File.ReadAllLines(path));
    }

    [Fact]
    public void A_full_disk_or_an_unusable_log_file_never_stops_the_game()
    {
        // /dev/full is a Linux device on which writes fail as on a full disk; where it doesn't
        // exist the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        using var log = Log.Capture();
        Log.OpenFile("/dev/full");
        Log.Info("lost line");
        Log.Warn("another lost line");
        // The warning must be the last captured line, so a failed write may not add a notice of
        // its own after it.
        Assert.Equal("warning: another lost line", log.Lines[^1]);

        Log.OpenFile(folder);
        Assert.StartsWith($"log: cannot open {folder}: it is a folder;", log.Lines[^1]);
        Log.Info("a line while the log is a folder");
        Assert.Equal("a line while the log is a folder", log.Lines[^1]);
    }

    [Fact]
    public async Task A_capture_holds_the_lines_of_its_own_work_and_its_tasks_only()
    {
        using var ready = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        // Another test's work, started before this capture and writing while it is open.
        var beside = Task.Run(() => { ready.Set(); go.Wait(); Log.Info("beside"); });
        ready.Wait();
        // A task takes its execution context when it is started. "beside" was started before this
        // capture and so stays out of it, while the task started below belongs to it.
        var log = Log.Capture();
        Log.Info("mine");
        await Task.Run(() => Log.Info("my task"));
        go.Set();
        await beside;
        log.Dispose();
        Log.Info("after");

        Assert.Equal(["mine", "my task"], log.Lines);
    }
}
