/*
 * Checks PreferenceStore, a set of string and integer values kept in one JSON file. Setters change
 * memory only, Save writes the file, and a second store over the same path stands for the next run
 * of the game. The tests also cover files that can't be parsed, members the store has no getter
 * for, and paths that can't be written. Dirty tells that memory differs from the file, and
 * NeedsSave whether a save is worth trying.
 */
using System.Text.Json;

namespace Revude.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "revude-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(folder, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Saved_values_are_there_for_the_next_run()
    {
        var prefs = new PreferenceStore(FilePath);
        prefs.SetString("GameOrderFromFirebase", "admob,facebook \"ü\"");
        prefs.SetInt("SS", 3);
        prefs.SetInt("Res", -1);
        // The second SetInt replaces the first, so the next run must see 2 and not -1.
        prefs.SetInt("Res", 2);
        Assert.True(prefs.Save());

        var next = new PreferenceStore(FilePath);
        Assert.Equal("admob,facebook \"ü\"", next.GetString("GameOrderFromFirebase"));
        Assert.Equal(3, next.GetInt("SS"));
        Assert.Equal(2, next.GetInt("Res"));
        // Loading fills the store without marking it changed; otherwise each start would lead to a
        // needless save.
        Assert.False(next.Dirty);
    }

    [Fact]
    public void Nothing_reaches_the_file_before_a_save()
    {
        var prefs = new PreferenceStore(Path.Combine(folder, "deeper", "prefs.json"));
        prefs.SetInt("SS", 1);
        Assert.False(File.Exists(Path.Combine(folder, "deeper", "prefs.json")));
        // A missing file, here even a missing parent folder, reads as an empty store. Save then
        // makes the folder "deeper" itself.
        Assert.Equal(0, new PreferenceStore(Path.Combine(folder, "deeper", "prefs.json")).GetInt("SS"));

        Assert.True(prefs.Save());
        Assert.Equal(1, new PreferenceStore(Path.Combine(folder, "deeper", "prefs.json")).GetInt("SS"));
    }

    [Fact]
    public void A_key_of_the_other_kind_or_none_gives_the_default()
    {
        var prefs = new PreferenceStore(FilePath);
        prefs.SetString("s", "7");
        prefs.SetInt("i", 7);

        // The string "7" isn't converted to a number: a getter that meets the other kind returns
        // the caller's default, or 0 and "" when none is given.
        Assert.Equal(0, prefs.GetInt("s"));
        Assert.Equal(5, prefs.GetInt("s", 5));
        Assert.Equal("", prefs.GetString("i"));
        Assert.Equal("d", prefs.GetString("none", "d"));
        Assert.True(prefs.HasKey("s"));
        Assert.False(prefs.HasKey("none"));
    }

    [Fact]
    public void Dirty_follows_real_changes()
    {
        var prefs = new PreferenceStore(FilePath);
        Assert.False(prefs.Dirty);

        prefs.SetInt("SS", 1);
        Assert.True(prefs.Dirty);
        prefs.Save();
        Assert.False(prefs.Dirty);

        // Setting the value already held and deleting a key that isn't there change nothing, so
        // neither may set Dirty.
        prefs.SetInt("SS", 1);
        prefs.DeleteKey("none");
        Assert.False(prefs.Dirty);

        prefs.DeleteKey("SS");
        Assert.True(prefs.Dirty);
        prefs.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("SS"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"SS\": 1")]
    public void A_broken_file_is_moved_aside_and_the_store_starts_empty(string text)
    {
        File.WriteAllText(FilePath, text);

        var prefs = new PreferenceStore(FilePath);

        Assert.False(prefs.HasKey("SS"));
        // The constructor itself moves the bad file away, which frees the path before the first
        // save. The text survives unchanged under the ".broken" name.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(text, File.ReadAllText(FilePath + ".broken"));

        prefs.SetInt("SS", 2);
        prefs.Save();
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("SS"));
        // The later save writes only the main file, so the copy set aside still holds the old
        // text.
        Assert.Equal(text, File.ReadAllText(FilePath + ".broken"));
    }

    [Fact]
    public void Each_broken_file_keeps_its_own_copy()
    {
        File.WriteAllText(FilePath, "first");
        _ = new PreferenceStore(FilePath);
        File.WriteAllText(FilePath, "second");
        _ = new PreferenceStore(FilePath);
        File.WriteAllText(FilePath, "third");
        _ = new PreferenceStore(FilePath);

        // The first copy takes ".broken" and later ones count up from ".broken.2", so no copy
        // overwrites an earlier one.
        Assert.Equal("first", File.ReadAllText(FilePath + ".broken"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".broken.2"));
        Assert.Equal("third", File.ReadAllText(FilePath + ".broken.3"));
    }

    [Fact]
    public void Members_of_other_kinds_survive_a_save()
    {
        File.WriteAllText(FilePath, """{"f": 1.5, "big": 99999999999, "flag": true, "obj": {"a": [1]}, "SS": 4}""");

        var prefs = new PreferenceStore(FilePath);
        // 1.5 is a number but not an integer, so GetInt falls back to 0. HasKey still answers true
        // for members of any kind, such as the object below.
        Assert.Equal(0, prefs.GetInt("f"));
        Assert.True(prefs.HasKey("obj"));
        prefs.SetInt("SS", 5);
        prefs.Save();

        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        var root = doc.RootElement;
        Assert.Equal(1.5, root.GetProperty("f").GetDouble());
        // 99999999999 doesn't fit in 32 bits, so it must be carried through the save as it stands
        // and not squeezed into an int.
        Assert.Equal(99999999999, root.GetProperty("big").GetInt64());
        Assert.True(root.GetProperty("flag").GetBoolean());
        Assert.Equal(1, root.GetProperty("obj").GetProperty("a")[0].GetInt32());
        Assert.Equal(5, root.GetProperty("SS").GetInt32());
    }

    [Fact]
    public void A_save_that_cannot_write_keeps_the_values_and_stays_dirty()
    {
        // A folder where the file should be: the final replace cannot happen.
        var blocked = Path.Combine(folder, "blocked");
        Directory.CreateDirectory(blocked);
        var prefs = new PreferenceStore(blocked);
        prefs.SetInt("SS", 1);

        Assert.False(prefs.Save());
        Assert.True(prefs.Dirty);
        Assert.Equal(1, prefs.GetInt("SS"));
        // The blocking folder is the only entry left, so a failed save also clears away whatever
        // it wrote beside the target.
        Assert.Equal([blocked], Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_not_retried_every_frame()
    {
        var blocked = Path.Combine(folder, "blocked");
        Directory.CreateDirectory(blocked);
        Log.ToStderr = false;
        var prefs = new PreferenceStore(blocked);
        // The capture starts after the store is built, so lines logged while loading aren't
        // counted.
        using var log = Log.Capture();

        prefs.SetInt("SS", 1);
        // This mimics a game loop that asks NeedsSave on each frame. The first failed Save turns
        // it off, so the other four frames don't touch the disk.
        for (int frame = 0; frame < 5; frame++) if (prefs.NeedsSave) prefs.Save();
        prefs.SetInt("SS", 2);
        if (prefs.NeedsSave) prefs.Save();

        Assert.Single(log.Lines, l => l.Contains("cannot write"));
        // After a failed save the two flags part: there is nothing to try again now, yet the
        // values still aren't in the file.
        Assert.False(prefs.NeedsSave);
        Assert.True(prefs.Dirty);
    }
}
