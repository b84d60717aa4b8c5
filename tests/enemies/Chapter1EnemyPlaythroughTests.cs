using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Enemies;

/// <summary>The granny and the grandpa in the real chapter-1 house, as a player meets them.</summary>
public class Chapter1EnemyPlaythroughTests
{
    static GameTestWorld Chapter1(int mode = 0)
    {
        var t = new GameTestWorld("game");
        VariblesGlobal.GameMode = mode;
        t.Frames(5);
        return t;
    }

    static GameObject Get(GameTestWorld t, string name)
        => t.World.Find(name) ?? throw new Xunit.Sdk.XunitException($"no shown object \"{name}\"");

    static void Teleport(GameTestWorld t, Vector3 at) => new ScriptRunner().Teleport(t.World, at);

    [Fact]
    public void TheGrandpaWatchesTheFrontGateFromHisPost()
    {
        using var t = Chapter1(mode: 1);
        var grandpa = Get(t, "GrandPA").GetComponent<HumanPa>()!;
        Assert.True(Vector3.Dot(grandpa.GameObject.Forward, -Vector3.UnitZ) > 0.95f, $"he faces {grandpa.GameObject.Forward}");
        // Anywhere along the inside of the gate he sees the player; behind the garage he does not.
        foreach (var at in new[] { new Vector3(-104.5f, 0.92f, -118.8f), new Vector3(-102.5f, 0.92f, -118.8f), new Vector3(-100.3f, 0.92f, -118.8f) })
        {
            Teleport(t, at);
            t.Frames(1);
            Assert.True(grandpa.Sees(out _), $"a player at the gate {at} is not seen");
        }
        Teleport(t, new Vector3(-98.0f, 0.92f, -94.0f));
        t.Frames(1);
        Assert.False(grandpa.Sees(out _), "he sees the garage side door through the garage");
    }

    [Fact]
    public void AHiddenPlayerIsNotPushedByTheGrannyWalkingIntoTheWardrobe()
    {
        using var t = Chapter1();
        t.Play("""[ { "at": 0, "approach": "WardrobeBoy" }, { "at": 3, "tap": "WardrobeBoy" } ]""");
        Assert.Equal(1, VariblesGlobal.PlayerHide);
        var player = Get(t, "FPSController");
        var where = player.Position;
        var granny = Get(t, "GrandMA");
        granny.GetComponent<HumanMa>()!.TeleporteT(new Vector3(-114.6f, 3f, -90.0f));
        HumanMa.PositionGo = where;
        bool close = HeadlessHost.RunUntil(t.World, () =>
        {
            HumanMa.PositionGo = where;
            var d = granny.Position - where;
            return new Vector2(d.X, d.Z).Length() < 0.5f;
        }, 60 * 15);
        Assert.True(close, "she did not walk up to the wardrobe");
        t.Frames(30);
        Assert.True(Vector3.Distance(where, player.Position) < 0.02f, $"the hidden player was moved {Vector3.Distance(where, player.Position):0.00}");
    }
}
