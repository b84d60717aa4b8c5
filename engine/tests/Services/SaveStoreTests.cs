/*
 * Checks SaveStore, which keeps each named root as a JSON file in the "saves" folder under the
 * data folder. A writer from OpenWrite collects values with Put and changes the disk only in
 * Commit, while a reader from OpenRead hands values back as text. The tests hold it to exact
 * number text, to keeping members it wasn't asked to change, and to leaving files untouched when
 * it refuses them. Failures must surface as SaveStoreException.
 */
using System.Globalization;
using System.Text.Json;

namespace Revude.Engine.Tests.Services;

public sealed class SaveStoreTests : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "revude-saves-" + Guid.NewGuid().ToString("N"));
    readonly SaveStore store;

    public SaveStoreTests()
    {
        Directory.CreateDirectory(dataFolder);
        store = new SaveStore(dataFolder);
    }

    public void Dispose()
    {
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>
    /// The extension is added to the whole root name, so "save.txt" lives in saves/save.txt.json.
    /// </summary>
    string FileOf(string root) => Path.Combine(dataFolder, "saves", root + ".json");

    void WriteFile(string root, string text)
    {
        // The store makes "saves" only when it commits, so a file written by hand needs the folder
        // made first.
        Directory.CreateDirectory(Path.Combine(dataFolder, "saves"));
        File.WriteAllText(FileOf(root), text);
    }

    [Fact]
    public void A_root_lives_in_its_own_folder_and_exists_only_once_committed()
    {
        Assert.False(store.Exists("save.txt"));
        var w = store.OpenWrite("save.txt");
        w.Put("Level", 2);
        Assert.False(store.Exists("save.txt"));

        w.Commit();

        Assert.True(store.Exists("save.txt"));
        Assert.True(File.Exists(FileOf("save.txt")));
        // The root's file must be alone in the folder: a commit may leave no temporary file
        // behind.
        Assert.Equal([FileOf("save.txt")], Directory.GetFiles(Path.Combine(dataFolder, "saves")));
    }

    [Fact]
    public void Values_of_every_kind_read_back_as_text()
    {
        var w = store.OpenWrite("slot");
        w.Put("f", 1.2f);
        w.Put("i", -7);
        w.Put("b", true);
        w.Put("s", "line one\n\"two\" é \\ end");
        w.Commit();

        var r = store.OpenRead("slot");
        Assert.Equal("1.2", r.GetText("f"));
        Assert.Equal("-7", r.GetText("i"));
        Assert.Equal("true", r.GetText("b"));
        // The newline, quotes, accent and backslash must come back unescaped, as they were given
        // to Put.
        Assert.Equal("line one\n\"two\" é \\ end", r.GetText("s"));
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.05f)]
    [InlineData(1.2f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(-0.1f)]
    public void Floats_are_written_so_they_read_back_to_the_same_value(float value)
    {
        var w = store.OpenWrite("f");
        w.Put("v", value);
        w.Commit();

        var text = store.OpenRead("f").GetText("v");
        Assert.Equal(value, float.Parse(text, CultureInfo.InvariantCulture));
        // A float widened to double first would still parse back to the same value but be longer:
        // -0.1f would become -0.10000000149011612, 20 characters. float.MaxValue in its shortest
        // form, 3.4028235E+38, takes 13.
        Assert.True(text.Length <= 15, $"\"{text}\" is longer than the shortest round-trip form");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_JSON_cannot_hold_is_refused(float value)
    {
        var w = store.OpenWrite("f");
        // The refusal comes from Put and not from Commit, so the caller learns which value was bad
        // before anything is written.
        Assert.Throws<SaveStoreException>(() => w.Put("v", value));
    }

    [Fact]
    public void Numbers_read_exactly_as_the_file_writes_them()
    {
        WriteFile("hand", """{ "a": 1.20, "b": 1e3, "c": null, "d": [1, 2] }""");
        var r = store.OpenRead("hand");
        // GetText returns the file's own characters: parsing and printing again would turn 1.20
        // into 1.2 and 1e3 into 1000. Null and arrays come back as raw JSON too.
        Assert.Equal("1.20", r.GetText("a"));
        Assert.Equal("1e3", r.GetText("b"));
        Assert.Equal("null", r.GetText("c"));
        Assert.Equal("[1, 2]", r.GetText("d"));
    }

    [Fact]
    public void Commit_keeps_members_it_does_not_know_in_their_place()
    {
        WriteFile("doc", """{"first": {"deep": [1, "x"]}, "Level": 0, "last": "kept"}""");

        var w = store.OpenWrite("doc");
        w.Put("Level", 2);
        // The last Put for a name wins and stays at that member's old place, while a new name goes
        // to the end.
        w.Put("Level", 1);
        w.Put("added", false);
        w.Commit();

        using var doc = JsonDocument.Parse(File.ReadAllText(FileOf("doc")));
        // Spaces are stripped before comparing, so the test fixes the order and the values but not
        // the spacing of nested members.
        var members = doc.RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetRawText().Replace(" ", ""))).ToArray();
        Assert.Equal(
            [("first", """{"deep":[1,"x"]}"""), ("Level", "1"), ("last", "\"kept\""), ("added", "false")],
            members);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("{\"a\": 1")]
    [InlineData("{\"a\": 1} {}")]
    [InlineData("{'a': 1}")]
    [InlineData("{\"a\": 1,}")]
    public void A_file_without_a_JSON_object_fails_both_ways_and_stays_byte_for_byte(string text)
    {
        WriteFile("bad", text);
        var before = File.ReadAllBytes(FileOf("bad"));

        // Exists looks only for the file, not at its content, so a root can exist and still fail
        // to open.
        Assert.True(store.Exists("bad"));
        // OpenWrite has to fail here instead of starting from an empty document, or the next
        // commit would wipe out what the player might still recover.
        Assert.Throws<SaveStoreException>(() => store.OpenWrite("bad"));
        Assert.Throws<SaveStoreException>(() => store.OpenRead("bad"));

        Assert.Equal(before, File.ReadAllBytes(FileOf("bad")));
    }

    [Fact]
    public void Reading_what_is_not_there_fails()
    {
        Assert.Throws<SaveStoreException>(() => store.OpenRead("missing"));

        var w = store.OpenWrite("some");
        w.Put("a", 1);
        w.Commit();
        Assert.Throws<SaveStoreException>(() => store.OpenRead("some").GetText("b"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("nul\0byte")]
    public void A_root_name_that_is_not_a_plain_file_name_is_refused(string root)
    {
        Assert.Throws<SaveStoreException>(() => store.Exists(root));
        Assert.Throws<SaveStoreException>(() => store.OpenWrite(root));
        Assert.Throws<SaveStoreException>(() => store.OpenRead(root));
        // Names are refused before the disk is touched: not even the "saves" folder has been made.
        Assert.Empty(Directory.GetFileSystemEntries(dataFolder));
    }

    [Fact]
    public void A_commit_that_cannot_write_fails_and_leaves_no_temporary_file()
    {
        // A folder where the root's file should be: the final replace cannot happen.
        Directory.CreateDirectory(FileOf("blocked"));
        // Opening succeeds because a folder at that path isn't taken for an existing document; the
        // clash shows only in Commit.
        var w = store.OpenWrite("blocked");
        w.Put("a", 1);

        Assert.Throws<SaveStoreException>(w.Commit);
        Assert.Equal([FileOf("blocked")], Directory.GetFileSystemEntries(Path.Combine(dataFolder, "saves")));
    }

    [Fact]
    public void A_commit_where_the_saves_folder_cannot_be_made_fails()
    {
        var elsewhere = Path.Combine(dataFolder, "not-a-folder");
        File.WriteAllText(elsewhere, "");
        // The data folder is a plain file here, so "saves" can't be made inside it. Building the
        // store and opening a writer don't notice, as neither makes folders.
        var w = new SaveStore(elsewhere).OpenWrite("x");
        w.Put("a", 1);
        Assert.Throws<SaveStoreException>(w.Commit);
    }

    [Fact]
    public void A_commit_of_what_the_file_holds_already_leaves_the_file_alone()
    {
        var w = store.OpenWrite("s");
        w.Put("a", 1);
        w.Commit();
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The file is dated far back so that any rewrite shows in its time stamp, however coarse
        // the file system's clock is.
        File.SetLastWriteTimeUtc(FileOf("s"), stamp);

        var same = store.OpenWrite("s");
        same.Put("a", 1);
        // The document comes out equal to the one on disk, so Commit skips the write.
        same.Commit();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(FileOf("s")));

        var changed = store.OpenWrite("s");
        changed.Put("a", 2);
        changed.Commit();
        Assert.NotEqual(stamp, File.GetLastWriteTimeUtc(FileOf("s")));
        Assert.Equal("2", store.OpenRead("s").GetText("a"));
    }

    [Fact]
    public void A_reader_sees_the_document_as_it_was_when_opened()
    {
        var w = store.OpenWrite("r");
        w.Put("a", 1);
        w.Commit();

        var r = store.OpenRead("r");
        var w2 = store.OpenWrite("r");
        w2.Put("a", 2);
        w2.Commit();

        // The first reader keeps the document it loaded, so a later commit can't mix old and new
        // values within one read.
        Assert.Equal("1", r.GetText("a"));
        Assert.Equal("2", store.OpenRead("r").GetText("a"));
    }
}
