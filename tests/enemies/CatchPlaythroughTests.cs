/*
 * Walks the player up to the granny in the loaded game scene and checks that being caught counts
 * one death, shows it on screen and returns the player to the spawn point.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Enemies;

/// <summary>The granny catching the player in the real chapter-1 house.</summary>
public class CatchPlaythroughTests
{
    [Fact]
    public void StandingNextToTheGrannyGetsYouCaughtAndSentBackToTheStart()
    {
        using var t = new GameTestWorld("game");
        VariblesGlobal.GameMode = 1;
        t.Frames(5);
        t.SkipIntro();
        var spawn = t.World.Find("SpawnPoint")!.Position;
        var player = t.World.Find("FPSController")!;
        var skull = t.World.Find("IcoSkullText")!.GetComponent<UiText>()!;

        t.Play("""[ { "at": 0, "approach": "GrandMA" } ]""", settleFrames: 1);
        // Being over 3 away first makes the later distance under 0.3 proof of a return.
        Assert.True(Vector3.Distance(player.Position, spawn) > 3f);
        Assert.True(HeadlessHost.RunUntil(t.World, () => VariblesGlobal.Death == 1, 60 * 10), "not caught within 10 s");
        Assert.True(Vector3.Distance(player.Position, spawn) < 0.3f);
        Assert.Equal("1", skull.Text);
        Assert.Equal(0, VariblesGlobal.PlayerHide);
    }
}
