using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;

namespace Revude.Tests.Enemies;

/// <summary>The granny and the grandpa in the real chapter-1 house, as a player meets them.</summary>
public class Chapter1EnemyPlaythroughTests
{
    static void Teleport(GameTestWorld t, Vector3 at) => new ScriptRunner().Teleport(t.World, at);

    static NavPathStatus PathStatus(GameTestWorld t, Vector3 from, Vector3 to)
        => t.World.Navigation.CalculatePath(from, to, new List<Vector3>());

    /// <summary>What closes a way into a part of the grounds, the item for it, and a walk through it.</summary>
    public static TheoryData<string[], string, Vector3, Vector3> Ways() => new()
    {
        // The cellar arch into the boiler room.
        { new[] { "ArchBarrel1", "ArchBarrel2", "ArchBox" }, "Axe", new(-114.7f, -2.8f, -90.0f), new(-114.7f, -2.8f, -85.5f) },
        // The bricked-up doorway from the boiler room into the fuel store.
        { new[] { "BrickedDoorway" }, "Molotok", new(-116.0f, -2.8f, -86.0f), new(-121.0f, -2.8f, -86.5f) },
        // The kitchen-garden gateway to the yard.
        { new[] { "GardenGateBoard" }, "Saw", new(-113.0f, 0f, -79.0f), new(-106.0f, 0f, -79.0f) },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void AWayThePlayerOpensIsOnTheGrannysMapWithinAFewFrames(string[] obstacles, string item, Vector3 from, Vector3 to)
    {
        using var t = GameTestWorld.Chapter1();
        Assert.Equal(NavPathStatus.Partial, PathStatus(t, from, to));
        VariblesGlobal.SelectObject = item;
        foreach (var o in obstacles) t.Use(o);
        Assert.All(obstacles, o => Assert.Null(t.World.Find(o)));
        // The last blow fell a few frames ago (the script settles for ten).
        Assert.False(t.World.Navigation.Rebaking);
        Assert.Equal(NavPathStatus.Complete, PathStatus(t, from, to));
    }

    [Fact]
    public void OnceTheBoardIsCutTheGrannyFollowsThroughTheGatewayIntoTheYard()
    {
        using var t = GameTestWorld.Chapter1();
        VariblesGlobal.SelectObject = "Saw";
        t.Use("GardenGateBoard");
        var granny = t.Get("GrandMA");
        var ma = granny.GetComponent<HumanMa>()!;
        Send(ma, new Vector3(-114.5f, 0f, -78.5f), new Vector3(-104.5f, 0.92f, -79.0f));
        Assert.True(HeadlessHost.RunUntil(t.World, () => ma.State == Enemy.Search, 60 * 10), $"she never got there: {granny.Position}");
        Assert.True(granny.Position.X > -107.5f, $"she stopped at {granny.Position}");
    }

    [Fact]
    public void OnceTheBoardIsLaidOverTheHoleTheGrannyFollowsAcrossIntoTheStudy()
    {
        using var t = GameTestWorld.Chapter1();
        var hall = new Vector3(-112.8f, 3f, -90.6f);
        var study = new Vector3(-109.0f, 3.9f, -95.0f);
        Assert.Equal(NavPathStatus.Partial, PathStatus(t, hall, study));
        VariblesGlobal.SelectObject = "Wood";
        t.World.Find("FloorHole")!.GetComponent<ActionWood>()!.TakeObject();
        t.Frames(3);
        Assert.Equal(NavPathStatus.Complete, PathStatus(t, hall, study));

        var granny = t.Get("GrandMA");
        var ma = granny.GetComponent<HumanMa>()!;
        Send(ma, hall, study);
        float lowest = float.MaxValue;
        Assert.True(HeadlessHost.RunUntil(t.World, () =>
        {
            lowest = MathF.Min(lowest, granny.Position.Y);
            return ma.State == Enemy.Search;
        }, 60 * 15), $"she never got there: {granny.Position}");
        Assert.True(granny.Position.Z < -94.3f && lowest > 2.9f, $"she searched from {granny.Position}, down to {lowest:0.00}");
    }

    [Fact]
    public void AnOpenDoorLeafIsWalkedRoundAndAClosedDoorIsWalkedThrough()
    {
        using var t = GameTestWorld.Chapter1();
        var door = t.Get("DoorKitchenBack").GetComponent<Door>()!;
        var granny = t.Get("GrandMA");
        var ma = granny.GetComponent<HumanMa>()!;
        var fridge = t.Get("kitchenFridge").Position;
        var garden = new Vector3(-121.0f, 0f, -81.5f);

        // Shut, the back door is a way she opens by walking into it.
        Assert.Equal(NavPathStatus.Complete, PathStatus(t, garden, fridge));
        Send(ma, garden, fridge);
        Assert.True(HeadlessHost.RunUntil(t.World, () => ma.State == Enemy.Search, 60 * 10), $"she did not get near: {granny.Position}");
        // Searching, she walks on to the fridge, through the door.
        t.Seconds(1.5f);
        Assert.True(door.Open, $"she is at {granny.Position}, the door stays shut");

        // Open, its leaf stands in the kitchen beside the doorway: she walks round it, every step.
        var leaf = door.GetComponent<Collider>()!;
        t.Frames(3);
        Assert.False(t.World.Navigation.Rebaking);
        Send(ma, garden, fridge);
        var inLeaf = new List<Vector3>();
        int searching = 0;
        // She searches once within 2 of the fridge and walks on to it meanwhile.
        Assert.True(HeadlessHost.RunUntil(t.World, () =>
        {
            if (Inside(leaf, granny.Position, 0.1f)) inLeaf.Add(granny.Position);
            if (ma.State == Enemy.Search) searching++;
            return searching > 120;
        }, 60 * 12), $"she did not get back in: {granny.Position}");
        Assert.True(Vector3.Distance(granny.Position, fridge) < 1.6f, $"she stopped short at {granny.Position}");
        Assert.True(inLeaf.Count == 0, $"she walked through the open leaf at {string.Join(", ", inLeaf.Take(3))}");
    }

    [Fact]
    public void ANoiseInTheCellarIsAnsweredInTheCellarNotFromTheHallAbove()
    {
        using var t = GameTestWorld.Chapter1();
        var granny = t.Get("GrandMA");
        var ma = granny.GetComponent<HumanMa>()!;
        // The player's body in the cellar, 1.9 straight under the hall floor where she stands.
        var lure = new Vector3(-114.5f, -1.9f, -93.5f);
        Send(ma, new Vector3(-114.5f, 0f, -93.5f), lure);
        Assert.True(HeadlessHost.RunUntil(t.World, () => ma.State == Enemy.Search, 60 * 30), $"she never got there: {granny.Position}");
        Assert.True(granny.Position.Y < -2.5f, $"she searched from {granny.Position}");
        Assert.True(Vector3.Distance(granny.Position, lure - new Vector3(0, 0.9f, 0)) <= 2.01f);
    }

    [Fact]
    public void ANoiseBehindTheBarrelsIsNotAnsweredFromTheCellarSideWhileTheyStand()
    {
        using var t = GameTestWorld.Chapter1();
        var ma = t.Get("GrandMA").GetComponent<HumanMa>()!;
        // Just behind the barrels in the boiler room, under two metres from the cellar side of the arch.
        Send(ma, new Vector3(-116.5f, -2.8f, -91.5f), new Vector3(-114.7f, -1.9f, -87.3f));
        bool searched = HeadlessHost.RunUntil(t.World, () => ma.State == Enemy.Search, 60 * 5);
        Assert.False(searched, $"she searched from {ma.GameObject.Position}");
    }

    /// <summary>Stands the granny at a point, walking, and calls her to another.</summary>
    static void Send(HumanMa ma, Vector3 from, Vector3 to)
    {
        ma.TeleporteT(from);
        ma.State = Enemy.Walk;
        HumanMa.PositionGo = to;
    }

    /// <summary>Whether a point lies over a box collider's footprint grown by a margin.</summary>
    static bool Inside(Collider c, Vector3 p, float margin)
    {
        var o = c.GameObject;
        var local = Vector3.Transform(p - c.WorldCenter, Quaternion.Inverse(o.Rotation));
        var half = c.Size * Vector3.Abs(o.LossyScale) * 0.5f + new Vector3(margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Z) < half.Z;
    }

    [Fact]
    public void TheGrandpaWatchesTheFrontGateFromHisPost()
    {
        using var t = GameTestWorld.Chapter1(mode: 1);
        var grandpa = t.Get("GrandPA").GetComponent<HumanPa>()!;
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
        using var t = GameTestWorld.Chapter1();
        t.Play("""[ { "at": 0, "approach": "WardrobeBoy" }, { "at": 3, "tap": "WardrobeBoy" } ]""");
        Assert.Equal(1, VariblesGlobal.PlayerHide);
        var player = t.Get("FPSController");
        var where = player.Position;
        var granny = t.Get("GrandMA");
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
