using System.Text.Json;
using Revude.Engine;

namespace Revude.Tests.Frontend;

/// <summary>From the first scene to chapter 1 by clicking only, once per game mode, and by the keyboard alone.</summary>
public class FrontEndPlaythroughTests
{
    // Frames leave room for a 4 s loading bar, which costs two frames a step once it waits for the
    // ads document past 20 %, and a 3 s wait after the consent answer.
    const string Script = """
        [
          {"at": 500, "press": "BtnYes"},
          {"at": 720, "press": "BtnPlay"},
          {"at": 730, "press": "BtnNewGame"},
          {"at": 740, "press": "MODE"},
          {"at": 750, "press": "BtnModeStart"},
          {"at": 775, "press": "BtnChapter1"}
        ]
        """;

    [Theory]
    [InlineData("ModeGhost", 0)]
    [InlineData("ModeClassic", 1)]
    [InlineData("ModeHard", 2)]
    [InlineData("ModeEasy", 3)]
    public void ClickingFromTheLoadingScreenReachesChapterOneInTheChosenMode(string modeButton, int mode)
    {
        using var t = new GameTestWorld(GameSetup.FirstScene);
        Assert.Equal("loading", t.World.Scenes.ActiveName);
        var runner = ScriptRunner.FromJson(Script.Replace("MODE", modeButton));
        HeadlessHost.Run(t.World, 900, runner);

        using var dump = JsonDocument.Parse(Dump.ToJson(t.World));
        Assert.Equal("game", dump.RootElement.GetProperty("scene").GetString());
        Assert.Equal(mode, dump.RootElement.GetProperty("globals").GetProperty("GameMode").GetInt32());
        Assert.False(dump.RootElement.TryGetProperty("error", out _));
    }

    [Fact]
    public void TheKeyboardAloneLeadsFromTheLoadingScreenIntoChapterOne()
    {
        // Enter alone answers the consent question and takes each panel's first button: Play, New game, Start, chapter 1.
        using var t = new GameTestWorld(GameSetup.FirstScene);
        var seen = new List<string>();
        for (int frame = 0; frame < 1500 && t.World.Scenes.ActiveName != "game"; frame++)
        {
            t.World.Input.SetKey(Key.Enter, frame % 30 == 0);
            t.Frames(1);
            if (seen.Count == 0 || seen[^1] != t.World.Scenes.ActiveName) seen.Add(t.World.Scenes.ActiveName);
        }
        Assert.Equal(new[] { "loading", "consent", "main", "chapters", "game" }, seen);
    }
}
