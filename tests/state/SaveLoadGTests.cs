/*
 * Checks how SaveLoadG moves sensitivity, level and four achievements between the static
 * VariblesGlobal fields and the save document. The constructor points StoreOverride at a store in
 * a fresh temporary folder and Dispose undoes it, so every test begins with start values and no
 * file. WriteSave plants a document, Fields reads memory and Saved reads the disk; comparing the
 * two shows which side a load or save changed. Fields are loaded in a fixed order, sensitivity
 * first and Achievement4 last, and a load stops at the first bad one.
 */
using System.Globalization;
using Revude.Engine;

namespace Revude.Tests.State;

[Collection(GameStateCollection.Name)]
public sealed class SaveLoadGTests : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "revude-save-" + Guid.NewGuid().ToString("N"));
    readonly SaveStore store;
    /// <summary>
    /// The store is asked for "save.txt", but the file on disk lies in the saves folder with .json
    /// added.
    /// </summary>
    string SaveFile => Path.Combine(dataFolder, "saves", "save.txt.json");

    public SaveLoadGTests()
    {
        VariblesGlobal.ResetToStartValues();
        store = new SaveStore(dataFolder);
        SaveLoadG.StoreOverride = store;
    }

    public void Dispose()
    {
        // StoreOverride is static, so leaving it set would send later tests to a folder that is
        // about to be deleted. The folder may not exist if a test never wrote anything, hence the
        // check.
        SaveLoadG.StoreOverride = null;
        VariblesGlobal.ResetToStartValues();
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    void WriteSave(string json)
    {
        // Writes past the store on purpose, so that a test can plant text the store itself would
        // not produce.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, json);
    }

    /// <summary>
    /// Same order and types as Saved, so that memory and disk can be compared with the same tuple.
    /// </summary>
    static (float, int, int, int, int, int) Fields() =>
        (VariblesGlobal.Sensitivity, VariblesGlobal.Level, VariblesGlobal.Achievement1,
         VariblesGlobal.Achievement2, VariblesGlobal.Achievement3, VariblesGlobal.Achievement4);

    (float, int, int, int, int, int) Saved()
    {
        // Parsing ignores the machine's culture, so 0.4 reads the same where a comma is the
        // decimal sign. int.Parse also rejects text such as 2.0, so whole numbers have to be saved
        // as such.
        var r = store.OpenRead("save.txt");
        int I(string key) => int.Parse(r.GetText(key), CultureInfo.InvariantCulture);
        return (float.Parse(r.GetText("Sensitivity"), CultureInfo.InvariantCulture), I("Level"),
            I("Achievement1"), I("Achievement2"), I("Achievement3"), I("Achievement4"));
    }

    [Fact]
    public void The_first_start_creates_the_document_from_the_start_values()
    {
        Assert.False(File.Exists(SaveFile));

        SaveLoadG.LoadOrCreate();

        Assert.True(File.Exists(SaveFile));
        // Compared as text to catch a float widened to double on the way out, which would be
        // written with a long tail of digits after 0.4.
        Assert.Equal("0.4", store.OpenRead("save.txt").GetText("Sensitivity"));
        Assert.Equal((0.4f, 0, 0, 0, 0, 0), Saved());
    }

    [Fact]
    public void Progress_comes_back_in_the_next_run_and_nothing_else_does()
    {
        // Built from float steps, so it need not be exactly 0.5. The later comparison is exact, so
        // the very same float has to come back.
        VariblesGlobal.Sensitivity = 0.4f + 0.05f + 0.05f;
        VariblesGlobal.Level = 2;
        VariblesGlobal.Achievement1 = 1;
        VariblesGlobal.Achievement3 = 1;
        // These four are moved away from their start values so that it would show if the save
        // carried them along. After the reset and load they must be back at 1, 0, empty and 0.
        VariblesGlobal.GameMode = 2;
        VariblesGlobal.PartPistol = 2;
        VariblesGlobal.SelectLanguage = "German";
        VariblesGlobal.AdmobNPA = 1;
        SaveLoadG.SaveData();
        var lasting = Fields();

        VariblesGlobal.ResetToStartValues();
        SaveLoadG.LoadOrCreate();

        Assert.Equal(lasting, Fields());
        Assert.Equal((1, 0, "", 0), (VariblesGlobal.GameMode, VariblesGlobal.PartPistol, VariblesGlobal.SelectLanguage, VariblesGlobal.AdmobNPA));
    }

    [Fact]
    public void A_complete_document_is_loaded_and_written_back_unchanged_in_value()
    {
        // No value here equals the sensitivity or level that the constructor's reset leaves, so a
        // load that did nothing would be noticed.
        WriteSave("""{"Sensitivity": 1.2, "Level": 2, "Achievement1": 1, "Achievement2": 0, "Achievement3": 1, "Achievement4": 1}""");

        SaveLoadG.LoadOrCreate();

        Assert.Equal((1.2f, 2, 1, 0, 1, 1), Fields());
        Assert.Equal((1.2f, 2, 1, 0, 1, 1), Saved());
    }

    // A load stops at the first member it cannot take: what came before is kept, what comes
    // after keeps the value in memory, and the document is not written.
    [Theory]
    [InlineData("""{"Sensitivity": 0.9, "Level": 2.0, "Achievement1": 1e0, "Achievement2": 0.0, "Achievement3": 1.5, "Achievement4": 1}""", 0.9f, 2, 1, 0, 5, 6)]
    [InlineData("""{"Sensitivity": 0.9, "Level": 1, "Achievement1": 1, "Achievement2": 1, "Achievement4": 1}""", 0.9f, 1, 1, 1, 5, 6)]
    [InlineData("""{"Sensitivity": 0.9, "Level": 1.5, "Achievement1": 1, "Achievement2": 1, "Achievement3": 1, "Achievement4": 1}""", 0.9f, 4, 5, 5, 5, 6)]
    [InlineData("""{"Sensitivity": "fast", "Level": 1, "Achievement1": 1, "Achievement2": 1, "Achievement3": 1, "Achievement4": 1}""", 0.7f, 4, 5, 5, 5, 6)]
    [InlineData("""{"Sensitivity": 1e39, "Level": 1, "Achievement1": 1, "Achievement2": 1, "Achievement3": 1, "Achievement4": 1}""", 0.7f, 4, 5, 5, 5, 6)]
    [InlineData("""{"Level": 1, "Achievement1": 1, "Achievement2": 1, "Achievement3": 1, "Achievement4": 1}""", 0.7f, 4, 5, 5, 5, 6)]
    [InlineData("""{"Sensitivity": 0.9, "Level": 1, "Achievement1": 1, "Achievement2": 1, "Achievement3": 1, "Achievement4": 99999999999}""", 0.9f, 1, 1, 1, 1, 6)]
    [InlineData("""{"Sensitivity": 3e38, "Level": 1, "Achievement1": 1, "Achievement2": 1, "Achievement3": 1, "Achievement4": 1}""", 0.7f, 4, 5, 5, 5, 6)]
    [InlineData("""{"Sensitivity": -0.4, "Level": 1, "Achievement1": 1, "Achievement2": 1, "Achievement3": 1, "Achievement4": 1}""", 0.7f, 4, 5, 5, 5, 6)]
    [InlineData("""{"Sensitivity": 0, "Level": 1, "Achievement1": 1, "Achievement2": 1, "Achievement3": 1, "Achievement4": 1}""", 0.7f, 4, 5, 5, 5, 6)]
    [InlineData("""{"Sensitivity": 3, "Level": 3, "Achievement1": 1, "Achievement2": 1, "Achievement3": 1, "Achievement4": 1}""", 3f, 4, 5, 5, 5, 6)]
    [InlineData("""{"Sensitivity": 0.05, "Level": 2, "Achievement1": 1, "Achievement2": -1, "Achievement3": 1, "Achievement4": 1}""", 0.05f, 2, 1, 5, 5, 6)]
    public void A_load_that_stops_keeps_what_it_read_and_does_not_rewrite(
        string json, float sensitivity, int level, int a1, int a2, int a3, int a4)
    {
        // In the first row 2.0, 1e0 and 0.0 count as whole numbers and 1.5 does not, so the load
        // stops at Achievement3. That field keeps 5 and Achievement4 keeps 6, although the
        // document holds a usable 1 for it.
        WriteSave(json);
        var before = File.ReadAllBytes(SaveFile);
        (VariblesGlobal.Sensitivity, VariblesGlobal.Level, VariblesGlobal.Achievement1,
         VariblesGlobal.Achievement2, VariblesGlobal.Achievement3, VariblesGlobal.Achievement4) = (0.7f, 4, 5, 5, 5, 6);

        // Memory now holds 0.7, 4, 5, 5, 5 and 6, which no row's document contains, so a kept
        // field can be told from a loaded one. The rows also show that 0.05 and 3 are still
        // accepted as sensitivity, while a level of 3 or an achievement of -1 stops the load.
        SaveLoadG.LoadOrCreate();

        Assert.Equal((sensitivity, level, a1, a2, a3, a4), Fields());
        Assert.Equal(before, File.ReadAllBytes(SaveFile));
    }

    [Theory]
    [InlineData("""{"Sensitivity": 0.5, "Level": "two"}""", "save.txt: Level: 'two' is not a whole number; Level and the later fields keep their values")]
    [InlineData("""{"Sensitivity": 3e38}""", "save.txt: Sensitivity: '3e38' is outside 0.05 to 3; Sensitivity and the later fields keep their values")]
    [InlineData("""{"Sensitivity": 1, "Level": 0, "Achievement1": 1, "Achievement2": 0}""", "save.txt: Achievement3: missing; Achievement3 and the later fields keep their values")]
    [InlineData("""[1]""", "save.txt: not loaded (save root \"save.txt\" does not hold a JSON object: the document is a JSON array, not an object); the game keeps its current values")]
    public void The_warning_names_the_file_and_the_field_that_stopped_the_load(string json, string warning)
    {
        WriteSave(json);
        Log.ToStderr = false;
        using var log = Log.Capture();

        SaveLoadG.LoadData();

        // The last captured line is compared in full, so changing the wording of a warning means
        // changing these rows too.
        Assert.Equal("warning: " + warning, log.Lines[^1]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[0.4, 0, 0, 0, 0, 0]")]
    [InlineData("{\"Sensitivity\": 0.9, \"Level\": 2")]
    [InlineData("Sensitivity=0.9")]
    public void A_broken_document_is_left_alone_by_loads_and_kept_aside_by_the_next_save(string text)
    {
        WriteSave(text);
        var before = File.ReadAllBytes(SaveFile);
        // Differs from the start values, so the check below also shows that the loads did not
        // reset anything. The cut-off document begins with a readable 0.9, yet 0.6 stays: without
        // valid JSON no field is taken at all.
        VariblesGlobal.Sensitivity = 0.6f;
        VariblesGlobal.Level = 1;

        SaveLoadG.LoadOrCreate();
        SaveLoadG.LoadData();
        Assert.Equal(before, File.ReadAllBytes(SaveFile));
        Assert.Equal((0.6f, 1, 0, 0, 0, 0), Fields());

        // An escape later in the run is kept, and so is what the broken file said.
        VariblesGlobal.Achievement1 = 1;
        SaveLoadG.SaveData();

        // The save first sets the unreadable file aside under .broken, byte for byte, and then
        // writes a new document from memory.
        Assert.Equal(before, File.ReadAllBytes(SaveFile + ".broken"));
        Assert.Equal((0.6f, 1, 1, 0, 0, 0), Saved());
    }

    // A sensitivity edited out of range stops the load before the progress; the next save
    // (a sensitivity step, an escape) must not write the start values over it.
    [Fact]
    public void A_save_after_a_load_that_stopped_early_never_lowers_the_stored_progress()
    {
        WriteSave("""{"Sensitivity": 3e38, "Level": 2, "Achievement1": 1, "Achievement2": 1, "Achievement3": 0, "Achievement4": "x"}""");
        SaveLoadG.LoadOrCreate();
        // Sensitivity comes first, so its bad value keeps the level and achievements from being
        // read, and memory holds 0 where the file holds progress.
        Assert.Equal((0.4f, 0, 0, 0, 0, 0), Fields());

        VariblesGlobal.Sensitivity = 0.8f;
        SaveLoadG.SaveData();
        // Sensitivity is taken from memory, but progress keeps the higher of the two sides: level
        // 0 in memory against 2 on disk stays 2. The unreadable Achievement4 has nothing to keep
        // and becomes 0.
        Assert.Equal((0.8f, 2, 1, 1, 0, 0), Saved());

        VariblesGlobal.Achievement3 = 1;
        VariblesGlobal.Level = 2;
        SaveLoadG.SaveData();
        VariblesGlobal.ResetToStartValues();
        SaveLoadG.LoadData();
        // The earlier save has repaired the document, so this load runs to the end and brings back
        // both the old progress and the new Achievement3.
        Assert.Equal((0.8f, 2, 1, 1, 1, 0), Fields());
    }

    [Fact]
    public void Members_the_game_does_not_know_survive_a_save()
    {
        WriteSave("""{"Player": {"name": "Anna", "runs": [1, 2]}, "Sensitivity": 0.3, "Extra": "kept", "Level": 0}""");
        VariblesGlobal.Sensitivity = 0.55f;
        VariblesGlobal.Achievement4 = 1;

        SaveLoadG.SaveData();

        var r = store.OpenRead("save.txt");
        Assert.Equal("kept", r.GetText("Extra"));
        // Line breaks and spaces are removed first, so the check is on content and not on how the
        // writer indents.
        Assert.Equal("""{"name":"Anna","runs":[1,2]}""", r.GetText("Player").Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal((0.55f, 0, 0, 0, 0, 1), Saved());
        // Members already present keep their places, and the achievements the document lacked are
        // added at the end.
        Assert.Equal(["Player", "Sensitivity", "Extra", "Level", "Achievement1", "Achievement2", "Achievement3", "Achievement4"], r.Keys);
    }

    [Fact]
    public void The_consent_screen_load_without_a_document_changes_nothing()
    {
        VariblesGlobal.Sensitivity = 0.6f;

        // LoadData alone must not create a file; that is left to LoadOrCreate.
        SaveLoadG.LoadData();

        Assert.False(File.Exists(SaveFile));
        Assert.Equal((0.6f, 0, 0, 0, 0, 0), Fields());
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_ignored()
    {
        // A file where the saves folder should be.
        Directory.CreateDirectory(dataFolder);
        // With a plain file of that name in the way, the saves folder cannot be created, so both
        // calls below have to get through a failed write without throwing.
        File.WriteAllText(Path.Combine(dataFolder, "saves"), "");
        VariblesGlobal.Level = 2;

        SaveLoadG.LoadOrCreate();
        SaveLoadG.SaveData();

        Assert.Equal(2, VariblesGlobal.Level);
    }

    [Fact]
    public void The_scene_start_uses_the_worlds_save_store()
    {
        using var world = new TestWorld();
        // The constructor's override has to go, or the component would write to this test's own
        // store and not to the world's.
        SaveLoadG.StoreOverride = null;
        VariblesGlobal.Level = 1;
        world.World.Create("save").AddComponent<SaveLoadG>();

        // A single step is enough for the added component to start and create the document; the
        // level of 1 in it shows that the values came from memory.
        world.World.Step(0.02f);

        Assert.True(File.Exists(Path.Combine(world.DataFolder, "saves", "save.txt.json")));
        Assert.Equal("1", world.World.Saves.OpenRead("save.txt").GetText("Level"));
    }
}
