/*
 * Tests the achievements panel, the rate and menu buttons, the win trigger and the keyboard way
 * out of the end screens. The first three are built by hand in an empty world from just the
 * objects they need, while the keyboard test loads the real scenes. Static values such as the
 * achievements and BadEndNumber are set before the screen that reads them is created. A few frames
 * are then run so that components can start before anything is checked.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Audio;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude.Tests.Story;

/// <summary>The achievements list, the end-screen buttons and the win screen's timing, and the end screens by keyboard.</summary>
public class EndScreenTests
{
    static GameObject Canvas(GameTestWorld t)
    {
        var canvas = t.World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>();
        return canvas;
    }

    /// <summary>
    /// Achievement 2 differs from the other three in two of the rows, so a second tick tied to one
    /// of their values would fail.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 1, 1, 1)]
    public void TheAchievementsPanelTicksOnlyWhatWasEarned(int a1, int a2, int a3, int a4)
    {
        using var t = new GameTestWorld();
        (VariblesGlobal.Achievement1, VariblesGlobal.Achievement2, VariblesGlobal.Achievement3, VariblesGlobal.Achievement4) = (a1, a2, a3, a4);
        var panel = t.World.Instantiate("UI/PanelAchievements", Canvas(t));
        Assert.NotNull(panel);
        t.Frames(2);
        int[] earned = { a1, a2, a3, a4 };
        // Find passes over hidden objects, so an unearned tick may be either hidden or gone.
        for (int n = 1; n <= 4; n++)
            Assert.True((t.World.Find("Acheck" + n) != null) == (earned[n - 1] == 1), $"tick {n}");
        string Label(string name) => t.World.Find(name)!.GetComponent<UiText>()!.Text;
        Assert.Equal(("Escape by car.", "Escape over the bridge.", "Escape by boat.", "Turn on the radio."),
            (Label("TextAchive1"), Label("TextAchive2"), Label("TextAchive3"), Label("TextAchive4")));

        t.World.Find("AchievementsClose")!.GetComponent<UiButton>()!.Click();
        Assert.False(panel!.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the link, whether an ads manager exists, and the address that must open. Only
    /// the http and https links are opened as given; no manager, a null or empty link, or another
    /// scheme leads to the store page.
    /// </summary>
    public static TheoryData<string?, bool, string> RateLinks() => new()
    {
        { null, false, GameSettings.StorePageUrl },
        { null, true, GameSettings.StorePageUrl },
        { "", true, GameSettings.StorePageUrl },
        { "https://example.com/rate?id=1", true, "https://example.com/rate?id=1" },
        { "http://example.com/rate", true, "http://example.com/rate" },
        { "market://details?id=com.revude.horror", true, GameSettings.StorePageUrl },
        { "javascript:alert(1)", true, GameSettings.StorePageUrl },
        { "file:///etc/passwd", true, GameSettings.StorePageUrl },
    };

    [Theory]
    [MemberData(nameof(RateLinks))]
    public void TheRateButtonOpensTheAdsLinkOnlyWhenItIsAWebAddress(string? link, bool withAds, string opened)
    {
        using var t = new GameTestWorld();
        // AdsManager.instance is static and would outlive this world, so it is cleared even when
        // an assertion throws, or a later test could meet this row's manager.
        try
        {
            if (withAds) t.World.Create("AdsManager").AddComponent<AdsManager>()._firebaseJsonData = new FirebaseJsonData { app_RateGameLink = link };
            var ui = t.World.Create("FinishUi").AddComponent<FinishUi>();
            t.Frames(1);
            ui.RateGame();
            Assert.Equal(new[] { opened }, t.World.App.OpenedLinks);
            ui.ButtonMainMenu();
            t.Frames(1);
            Assert.Equal("main", t.World.Scenes.ActiveName);
        }
        finally { AdsManager.instance = null; }
    }

    [Fact]
    public void TheWinScreenShowsOnArrivalFadesTheEngineAndBringsTheButtonsFiveSecondsLater()
    {
        using var t = new GameTestWorld();
        var canvas = Canvas(t);
        GameObject Label(string name, GameObject parent)
        {
            var o = t.World.Create(name, parent);
            o.AddComponent<UiRect>();
            o.AddComponent<UiText>();
            return o;
        }
        // No references are handed to the trigger, so the labels, panels and car are all created,
        // under these names, before it is added and the first frames run.
        var panel = Label("Panel", canvas);
        var image = Label("ImageText", panel);
        Label("FinishText", panel);
        var panel2 = Label("Panel2", canvas);
        Label("TextRate", panel2);
        Label("TextMain", panel2);
        var car = t.World.Create("BMWX54");
        car.Tag = "Player";
        car.Position = new Vector3(0, 0, 0);
        car.AddComponent<Collider>().Size = new Vector3(2, 1.4f, 4);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var engine = car.AddComponent<AudioSource>();
        engine.Clip = "carEngine";
        engine.Loop = true;
        var volume = t.World.Create("WinVolume");
        volume.Position = new Vector3(20, 0, 0);
        var box = volume.AddComponent<Collider>();
        box.Size = new Vector3(2, 4, 8);
        box.IsTrigger = true;
        var win = volume.AddComponent<trigger>();
        t.Frames(2);

        Assert.False(panel.ActiveSelf);
        Assert.False(panel2.ActiveSelf);
        Assert.Equal("WIN!", t.World.FindIncludingHidden("FinishText")!.GetComponent<UiText>()!.Text);
        Assert.Equal("MAIN MENU", t.World.FindIncludingHidden("TextMain")!.GetComponent<UiText>()!.Text);

        // The car is 2 wide and now spans 18.5 to 20.5 on X, while the volume spans 19 to 21, so
        // they overlap by 1.5; from its first place, -1 to 1, it was well clear.
        car.Position = new Vector3(19.5f, 0, 0);
        Assert.True(HeadlessHost.RunUntil(t.World, () => win.State2 == 1, 5));
        Assert.True(panel.ActiveSelf);
        float arrived = t.World.Time.Elapsed;
        // Counted from the arrival, the checks fall at 1.05 s with the engine silent, at 1.05 +
        // 3.9 = 4.95 s with the buttons still hidden, and at 5.15 s with them shown.
        t.Seconds(1.05f);
        Assert.Equal(0f, engine.Volume);
        Assert.False(panel2.ActiveSelf);
        t.Seconds(4.0f - 0.1f);
        Assert.False(panel2.ActiveSelf);
        t.Seconds(0.2f);
        Assert.True(panel2.ActiveSelf);
        Assert.True(image.IsDestroyed);
        Assert.InRange(t.World.Time.Elapsed - arrived, 5f, 5.3f);
    }

    [Theory]
    [InlineData("final", 0)]
    [InlineData("final2", 0)]
    [InlineData("badend", 0)]
    [InlineData("badend", 1)]
    public void EnterLeadsFromAnEndScreenBackToTheMenu(string scene, int badEnd)
    {
        using var t = new GameTestWorld();
        VariblesGlobal.BadEndNumber = badEnd;
        t.World.Scenes.LoadNow(scene);
        // The limit is 2400 frames, or 40 s, and the loop stops as soon as the scene changes.
        for (int frame = 0; frame < 60 * 40 && t.World.Scenes.ActiveName == scene; frame++)
        {
            // Enter is down for one frame in every 30 and up for the other 29, which makes a new
            // press twice a second, so the test need not know when the buttons appear.
            t.World.Input.SetKey(Key.Enter, frame % 30 == 0);
            t.Frames(1);
        }
        Assert.Equal("main", t.World.Scenes.ActiveName);
    }
}
