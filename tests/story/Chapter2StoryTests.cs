/*
 * Runs the scripted moments of chapter 2 in the real scenes and measures them against the world
 * clock or frame by frame. The "game2" tests move the grandpa or the player by teleport and then
 * step a few frames, so that components can react before the static fields of VariblesGlobal and
 * HumanPa are read. The ending test starts from an empty world, because the chosen ending has to
 * be set before "final2" loads.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Audio;
using Revude.Engine.Rendering;

namespace Revude.Tests.Story;

/// <summary>The chapter-2 intro, the enemy marker, the tin-can alarm and the ending scene, in the real scenes.</summary>
public class Chapter2StoryTests
{

    [Fact]
    public void TheIntroHoldsTheEnemiesFor16SecondsAndHandsOverAt17()
    {
        using var t = new GameTestWorld("game2");
        t.Frames(1);
        var camera = t.Get("IntroCamera");
        var sound = camera.GetComponent<AudioSource>()!;
        // The start values lie outside the ranges checked below, so a moment that never comes
        // fails its assertion instead of passing unnoticed.
        float lowest = float.MaxValue, pausedUntil = 0f, fadeFrom = float.MaxValue, goneAt = 0f, titleAt = 0f;
        while (t.World.Time.Elapsed < 18f)
        {
            t.Frames(1);
            float now = t.World.Time.Elapsed;
            // The camera is destroyed during the loop, so its height and sound are read only while
            // it lives.
            if (!camera.IsDestroyed)
            {
                lowest = MathF.Min(lowest, camera.Position.Y);
                if (sound.Volume < 1f) fadeFrom = MathF.Min(fadeFrom, now);
            }
            // This is overwritten on every paused frame and ends as the last one, while goneAt and
            // titleAt keep the first frame on which their condition held.
            if (VariblesGlobal.PauseGame) pausedUntil = now;
            if (goneAt == 0f && t.World.Find("PanelBlock") == null) goneAt = now;
            if (titleAt == 0f && t.World.Find("Chapter2") != null) titleAt = now;
        }
        Assert.InRange(pausedUntil, 15.9f, 16.1f);
        Assert.InRange(fadeFrom, 15.9f, 16.1f);
        Assert.InRange(goneAt, 16.95f, 17.1f);
        Assert.InRange(titleAt, 16.95f, 17.1f);
        Assert.True(camera.IsDestroyed);
        // It sinks for the first 4 s, but never below 1.8.
        Assert.InRange(lowest, 1.75f, 1.85f);
    }

    [Fact]
    public void TheMarkerSendsTheDogOnItsRoundsOnce()
    {
        using var t = new GameTestWorld("game2");
        t.Frames(2);
        var grandpa = t.Get("GrandPA").GetComponent<HumanPa>()!;
        var marker = t.Get("CansMarker");
        Assert.Equal(0, VariblesGlobal.game2_PosGrandPA);

        grandpa.TeleporteT(marker.Position - new Vector3(0, 1, 0));
        t.Frames(3);
        Assert.Equal(1, VariblesGlobal.game2_PosGrandPA);
        Assert.True(marker.IsDestroyed);

        // The flag is put back by hand and the grandpa taken away for three frames, so coming back
        // is a fresh arrival; a marker still at work would set the flag to 1 again.
        VariblesGlobal.game2_PosGrandPA = 0;
        grandpa.TeleporteT(new Vector3(-110, 0, -110));
        t.Frames(3);
        grandpa.TeleporteT(marker.Position - new Vector3(0, 1, 0));
        t.Frames(3);
        Assert.Equal(0, VariblesGlobal.game2_PosGrandPA);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTinCansCallTheGrandpaOnlyWhileHeSitsAtHisPost(bool atPost)
    {
        using var t = new GameTestWorld("game2");
        VariblesGlobal.GameMode = 0;
        t.Frames(2);
        var grandpa = t.Get("GrandPA").GetComponent<HumanPa>()!;
        var post = grandpa.DefaultPosition;
        // Six units off the post is enough to clear CameraPosition, which the assertion below
        // confirms before the cans are touched.
        if (!atPost) grandpa.TeleporteT(post + new Vector3(-6, 0, 0));
        t.Frames(2);
        Assert.Equal(atPost, HumanPa.CameraPosition);
        // The target is kept from before the alarm, so the case away from the post can show that
        // it did not change at all.
        var before = HumanPa.PositionGo;

        var cans = t.Get("CansAlarm").Position;
        new ScriptRunner().Teleport(t.World, cans);
        t.Frames(3);
        // The position is read after the three frames, because the grandpa is sent to where the
        // player stands and not to the centre of the cans.
        var player = t.Get("FPSController").Position;
        if (atPost) Assert.True(Vector3.Distance(HumanPa.PositionGo, player) < 0.5f, "the grandpa was not called to the cans");
        else Assert.Equal(before, HumanPa.PositionGo);
        Assert.Equal(0, HumanPa.State2);
    }

    [Theory]
    [InlineData(0, "CanoeTraveller", "BridgeWalker", "CameraCanoe")]
    [InlineData(1, "BridgeWalker", "CanoeTraveller", "CameraWalk")]
    public void TheEndingShowsTheWayOutThenWinThenTheButtons(int final, string stays, string goes, string camera)
    {
        using var t = new GameTestWorld();
        VariblesGlobal.game2_Final = final;
        t.World.Scenes.LoadNow("final2");
        t.Frames(2);
        Assert.Null(t.World.Find(goes));
        var traveller = t.Get(stays);
        var start = traveller.Position;
        var view = t.Get(camera).GetComponent<Camera>()!;
        // Of the enabled cameras on active objects the one with the greatest depth must be the
        // camera of this ending.
        Assert.Same(view, t.World.Objects.SelectMany(o => o.Components.OfType<Camera>()).Where(c => c.Enabled && c.GameObject.ActiveInHierarchy).MaxBy(c => c.Depth));
        Assert.Equal(VariblesGlobalText.Text29, t.World.FindIncludingHidden("FinishText")!.GetComponent<Engine.UI.UiText>()!.Text);
        Assert.Equal(VariblesGlobalText.Text30, t.World.FindIncludingHidden("TextRate")!.GetComponent<Engine.UI.UiText>()!.Text);

        var panel1 = t.World.FindIncludingHidden("Panel1")!;
        var panel2 = t.World.FindIncludingHidden("Panel2")!;
        var night = t.Get("Finish1").GetComponent<AudioSource>()!;
        // The waits add up from the load: 17.8 s is just before the first panel, 0.4 s more gives
        // 18.2 s, just after it, and the 9.8 s further down reach 28 s, when the second panel is
        // up and the night sound is silent.
        t.Seconds(17.8f);
        Assert.False(panel1.ActiveSelf);
        Assert.Equal(1f, night.Volume);
        Assert.True(Vector3.Distance(traveller.Position, start) > 5f, $"{stays} did not go anywhere");
        t.Seconds(0.4f);
        Assert.True(panel1.ActiveSelf);
        Assert.False(panel2.ActiveSelf);
        // The sounds fade by the frame time from the first panel on.
        Assert.InRange(night.Volume, 0.6f, 0.95f);
        t.Seconds(9.8f);
        Assert.True(panel2.ActiveSelf);
        Assert.Equal(0f, night.Volume);

        var promo = t.Get("EndScreen").GetComponent<Game2FinishPromo>()!;
        promo.RateGame();
        Assert.Equal(GameSettings.StorePageUrl, t.World.App.OpenedLinks.Last());
        promo.ButtonMainMenu();
        t.Frames(2);
        Assert.Equal("main", t.World.Scenes.ActiveName);
    }
}
