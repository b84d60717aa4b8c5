/*
 * Feeds the game damaged save and preference files and checks that it still starts and plays. For
 * each seed, Save and Preferences build a sound document, Mutate spoils it, and both are written
 * to a temporary folder before a World is opened on it. The world then runs the menu and the
 * chapter without a screen, after which settings and saved values must lie in range and the
 * captured log must hold no errors.
 */
using System.Text;
using System.Text.Json.Nodes;
using Revude.Engine;

namespace Revude.Tests.State;

/// <summary>
/// The save and the preferences as a player, a crash or a full disk can leave them: cut short,
/// bytes changed, values of the wrong kind or far out of range. The game starts at its menu and
/// plays a chapter with every setting and saved value inside what it can use, and says nothing
/// worse than a warning.
/// </summary>
public class DataFolderFuzzTests
{
    /// <summary>
    /// These nodes are shared by all the seeds. A JsonNode can have just one parent, so Mutate
    /// stores a deep clone and never the entry itself.
    /// </summary>
    static readonly JsonNode?[] OddValues =
    {
        null, true, -1, 0, 2, 101, int.MaxValue, int.MinValue, 1e39, -0.0, 1.5, "", "1", "NaN", "Infinity", "0x10",
        new string('9', 400), new JsonArray(1, 2), new JsonObject { ["a"] = 1 },
    };

    static string Save(Random rng) => Mutate(rng, new JsonObject
    {
        ["Sensitivity"] = 0.4, ["Level"] = 1, ["Achievement1"] = 1, ["Achievement2"] = 0, ["Achievement3"] = 0, ["Achievement4"] = 0,
    });

    static string Preferences(Random rng)
    {
        // The values start out as 1 whatever the key means; the variety comes from Mutate.
        var prefs = new JsonObject();
        foreach (var key in new[] { GameSettings.MasterVolumeKey, GameSettings.FullscreenKey, GameSettings.BrightnessKey, GameSettings.InvertLookKey,
                     GameSettings.MultisamplingKey, GameSettings.CaptionsKey, GameSettings.InteractHintsKey, GameSettings.RenderScaleKey, GameSettings.AdmobLatencyKey,
                     GameSettings.FacebookLatencyKey, GameSettings.AdmobServesKey, GameSettings.RemoteConfigUrlKey, "SS", "Res" })
            prefs[key] = 1;
        return Mutate(rng, prefs);
    }

    /// <summary>Odd values for some members, then, now and then, the text itself broken.</summary>
    static string Mutate(Random rng, JsonObject doc)
    {
        // The keys are copied to a list first, because the document is changed inside the loop.
        // About half the members are replaced, and a null entry is written as JSON null.
        foreach (var key in doc.Select(kv => kv.Key).ToList())
            if (rng.Next(2) == 0) doc[key] = OddValues[rng.Next(OddValues.Length)]?.DeepClone();
        var text = doc.ToJsonString();
        // One text in four is cut short, one in four gets changed characters, and the other half
        // stay valid JSON, so odd values are also tried on their own.
        switch (rng.Next(4))
        {
            // The length drawn is below the full length, so at least the closing brace is lost and
            // the file may even be empty.
            case 0: return text[..rng.Next(text.Length)];
            case 1:
                var chars = text.ToCharArray();
                // The same position can be drawn twice, so up to four characters change. Codes
                // stay below the surrogate range, so each can be written as UTF-8.
                for (int i = 0; i < 4; i++) chars[rng.Next(chars.Length)] = (char)rng.Next(0, 0x3000);
                return new string(chars);
            default: return text;
        }
    }

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (int seed = 1; seed <= 8; seed++) data.Add(seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheGameStartsAndPlaysOnWhateverTheDataFolderHolds(int seed)
    {
        // One generator serves both files in turn. Swapping the two writes, or adding a draw,
        // changes what each seed produces.
        var rng = new Random(seed);
        var data = Path.Combine(Path.GetTempPath(), "revude-datafuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "saves"));
        File.WriteAllText(Path.Combine(data, "saves", "save.txt.json"), Save(rng), Encoding.UTF8);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Preferences(rng), Encoding.UTF8);
        Log.ToStderr = false;
        GameSetup.Install();
        VariblesGlobal.ResetToStartValues();
        using var log = Log.Capture();
        try
        {
            // The inner block closes the world before the errors are read, so anything logged
            // during its disposal counts too.
            using (var world = new World(new WorldOptions { DataFolder = data, Seed = seed, InternetReachable = false }))
            {
                world.Scenes.LoadNow("main");
                HeadlessHost.Run(world, 30);
                world.Scenes.LoadNow("game");
                HeadlessHost.Run(world, 60);
                Assert.Null(world.ContentError);
                Assert.InRange(VariblesGlobal.Sensitivity, SaveLoadG.MinSensitivity, SaveLoadG.MaxSensitivity);
                Assert.InRange(VariblesGlobal.Level, 0, 2);
                Assert.InRange(world.Output.MasterVolume, 0f, 1f);
                Assert.InRange(world.Output.Brightness, 0.5f, 2f);
                Assert.InRange(GameSettings.AdmobLatencyMs, 0, 60000);
            }
            var errors = log.Errors;
            Assert.True(errors.Count == 0, $"seed {seed}:\n" + string.Join("\n", errors));
        }
        finally
        {
            VariblesGlobal.ResetToStartValues();
            // A folder that cannot be deleted is left behind, so that a clean-up problem does not
            // hide the test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
