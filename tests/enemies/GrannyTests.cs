/*
 * Tests the granny's sight, memory, search, stun and catch, and the stun gun that puts her to
 * sleep. Each test places the player in an EnemyFixture, sets her state, timers or the static
 * globals by hand, and advances time to just before and just after a limit. Her walking target is
 * the static HumanMa.PositionGo, which sightings, searches and lures all write to, so many tests
 * ask which of them wrote last. Mode 0 is used where she must not notice the player at all.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude.Tests.Enemies;

public class GrannyTests
{
    // The granny stands at the origin facing +z; a negative z puts the player straight behind her.
    [Theory]
    [InlineData(1, 0, -6.9f, true)]     // close behind her: seen whatever the angle
    [InlineData(1, 0, -7.5f, false)]    // 7.5 behind in Classic: outside the angle, beyond the close range
    [InlineData(3, 0, -7.5f, false)]
    [InlineData(2, 0, -7.5f, false)]
    [InlineData(1, 0, 45f, true)]
    [InlineData(1, 0, 51f, false)]      // plain view, but beyond 50
    [InlineData(0, 0, 5f, false)]       // Ghost: never
    [InlineData(1, 1, 5f, false)]       // hidden in a cabinet
    public void SightByModeDistanceAndAngle(int mode, int hidden, float z, bool seen)
    {
        using var f = new EnemyFixture("enemies/GrandMA", mode, new Vector3(0, 0.9f, z));
        VariblesGlobal.PlayerHide = hidden;
        // Sees is asked directly, with no frame after PlayerHide is set, so the answer depends on
        // the present setup and not on her memory.
        Assert.Equal(seen, f.Get<HumanMa>().Sees(out _));
    }

    [Fact]
    public void AWallBlocksHerSight()
    {
        // The wall stands halfway, from the floor up to 3 and 6 wide, so it covers the straight
        // line between them.
        using var f = new EnemyFixture("enemies/GrandMA", 1, new Vector3(0, 0.9f, 10), w =>
        {
            var wall = w.Create("Wall");
            wall.Position = new Vector3(0, 1.5f, 5);
            wall.AddComponent<Collider>().Size = new Vector3(6, 3, 0.2f);
        });
        Assert.False(f.Get<HumanMa>().Sees(out _));
        // Nothing else changes, so the second answer shows that the wall alone blocked her.
        f.World.Find("Wall")!.SetActive(false);
        Assert.True(f.Get<HumanMa>().Sees(out _));
    }

    [Fact]
    public void SightMemoryLastsOneSecondThenSheHeadsForTheLastPlace()
    {
        using var f = new EnemyFixture("enemies/GrandMA", 1, new Vector3(0, 0.9f, 20));
        f.T.Frames(2);
        Assert.Equal(1, VariblesGlobal.MaSee);
        VariblesGlobal.PlayerHide = 1;
        // The player moves after hiding, and the target must end at this new place rather than
        // where she last had him in view.
        f.PlayerAt(new Vector3(8, 0, 25));
        f.T.Seconds(0.9f);
        Assert.Equal(1, VariblesGlobal.MaSee);
        f.T.Seconds(0.2f);
        Assert.Equal(0, VariblesGlobal.MaSee);
        Assert.Equal(f.Player.Position, HumanMa.PositionGo);
    }

    [Fact]
    public void ASightingEndsASearchAndTheChaseResumesNextFrame()
    {
        // All five props share one spot, so whichever is drawn as the next target, the expected
        // position is the same.
        using var f = new EnemyFixture("enemies/GrandMA", 1, new Vector3(0, 0.9f, 40), w =>
        {
            foreach (var n in new[] { "table45", "ChairMainRoom", "pumpkin371", "kitchenFridge", "sideTable_4" })
                w.Create(n).Position = new Vector3(-30, 0, -30);
        });
        var granny = f.Get<HumanMa>();
        // Set by hand, because the fixture builds its world in code and loads no scene.
        granny.sceneName = "game";
        VariblesGlobal.PlayerHide = 1;
        granny.State = Enemy.Search;
        granny.TimerSearch = 3f;
        f.T.Frames(1);
        Assert.Equal(Enemy.Search, granny.State);
        // The first frame in view only ends the search, and the target is still a prop. The player
        // becomes the target one frame later.
        VariblesGlobal.PlayerHide = 0;
        f.T.Frames(1);
        Assert.Equal(Enemy.Walk, granny.State);
        Assert.Equal(new Vector3(-30, 0, -30), HumanMa.PositionGo);
        f.T.Frames(1);
        Assert.Equal(f.Player.Position, HumanMa.PositionGo);
    }

    [Fact]
    public void LureDuringASearchIsOverwrittenButOneDuringAStunIsFollowed()
    {
        using var f = new EnemyFixture("enemies/GrandMA", 0, new Vector3(0, 0.9f, 40), w =>
        {
            foreach (var n in new[] { "table45", "ChairMainRoom", "pumpkin371", "kitchenFridge", "sideTable_4" })
                w.Create(n).Position = new Vector3(-30, 0, -30);
        });
        var granny = f.Get<HumanMa>();
        granny.sceneName = "game";
        granny.State = Enemy.Search;
        granny.TimerSearch = 0.5f;
        // This stands for a lure. The search runs out after 0.5 seconds and draws a prop instead,
        // so the lure is lost.
        HumanMa.PositionGo = new Vector3(5, 0, 5);
        f.T.Seconds(0.6f);
        Assert.Equal(new Vector3(-30, 0, -30), HumanMa.PositionGo);

        granny.State = Enemy.Stunned;
        granny.TimerDie = 0.5f;
        // The same lure during a stun survives, because waking returns her to Walk without drawing
        // a new target.
        HumanMa.PositionGo = new Vector3(12, 0, 12);
        f.T.Seconds(0.6f);
        Assert.Equal(Enemy.Walk, granny.State);
        Assert.Equal(new Vector3(12, 0, 12), HumanMa.PositionGo);
    }

    [Fact]
    public void StuckForSixSecondsDrawsANewTarget()
    {
        using var f = new EnemyFixture("enemies/GrandMA", 0, new Vector3(0, 0.9f, 40), w =>
        {
            foreach (var n in new[] { "table45", "ChairMainRoom", "pumpkin371", "kitchenFridge", "sideTable_4" })
                w.Create(n).Position = new Vector3(-30, 0, -30);
        });
        var granny = f.Get<HumanMa>();
        granny.sceneName = "game";
        HumanMa.PositionGo = new Vector3(0, 0, 10);
        // With no speed she never nears the target 10 units ahead, which is what makes her count
        // as stuck.
        granny.agent!.Speed = 0f; // cannot get anywhere
        f.T.Seconds(5.5f);
        Assert.Equal("idle", granny.AnimT2);
        Assert.Equal(new Vector3(0, 0, 10), HumanMa.PositionGo);
        // Brings the total to 6.5 seconds; at 5.5 she already stood idle but kept her old target.
        f.T.Seconds(1f);
        Assert.Equal(new Vector3(-30, 0, -30), HumanMa.PositionGo);
    }

    [Fact]
    public void TheCatchKicksAfterOneSecondAndRespawnsFourSecondsLater()
    {
        using var f = new EnemyFixture("enemies/GrandMA", 1, new Vector3(0, 0.9f, 1.5f));
        var granny = f.Get<HumanMa>();
        // These start at values the catch has to clear, so the later checks cannot pass on
        // defaults.
        VariblesGlobal.SelectObject = "Crowbar";
        VariblesGlobal.BankaEnergyTime = 30f;
        VariblesGlobal.tCanvasUpDown = 1;
        f.T.Frames(1);
        Assert.Equal(Enemy.Attack, granny.State);
        Assert.Equal(1, VariblesGlobal.PlayerHide);
        Assert.Equal(0f, VariblesGlobal.BankaEnergyTime);
        var cam = f.World.Find("CameraGrandMA");
        Assert.NotNull(cam);
        // The view switches from the player's eye to the granny's own camera for the length of the
        // catch.
        Assert.Same(cam!.GetComponent<Engine.Rendering.Camera>(), f.World.RenderingCamera);

        f.T.Seconds(0.9f);
        Assert.Equal("Crowbar", VariblesGlobal.SelectObject);
        // Crosses the one-second mark: the item is still held at 0.9 seconds and gone just after
        // 1.
        f.T.Seconds(0.15f);
        Assert.Equal(Enemy.Blackout, granny.State);
        Assert.Equal("", VariblesGlobal.SelectObject);
        Assert.Equal(1, VariblesGlobal.ActionDropDown);
        Assert.Equal(1, VariblesGlobal.tCanvasBlood);
        // No longer kinematic, so physics now moves the camera.
        Assert.False(cam.GetComponent<Rigidbody>()!.IsKinematic);

        f.T.Seconds(3.9f);
        Assert.Equal(Enemy.Blackout, granny.State);
        // Half a second of slack on top of the 3.9 keeps the check from hanging on one exact
        // frame.
        Assert.True(HeadlessHost.RunUntil(f.World, () => granny.State == Enemy.Walk, 30));
        Assert.Equal((1, 0, 0, 0), (VariblesGlobal.Death, VariblesGlobal.PlayerHide, VariblesGlobal.tCanvasBlood, VariblesGlobal.tCanvasUpDown));
        Assert.Equal("1", f.World.Find("IcoSkullText")!.GetComponent<UiText>()!.Text);
        Assert.Equal(f.Spawn.Position, f.Player.Position);
        Assert.Equal(Vector3.Zero, f.Enemy.Position);
        // The camera is hidden, not destroyed, and is kinematic again, as it must be for another
        // catch.
        Assert.Null(f.World.Find("CameraGrandMA"));
        Assert.True(f.World.FindIncludingHidden("CameraGrandMA")!.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Theory]
    [InlineData("enemies/GrandMA", 0)]
    [InlineData("enemies/GrandPA", 1)]
    public void HardModeCatchEndsInTheBadEnd(string template, int badEnd)
    {
        // The post marker is there for the grandfather; the granny's row gets it too, as both
        // share this setup.
        using var f = new EnemyFixture(template, 2, new Vector3(0, 0.9f, 1.5f), w => w.Create("PosGrandPA").Position = Vector3.Zero);
        // Starts at the opposite number, so the check passes only if the catch itself writes the
        // right one.
        VariblesGlobal.BadEndNumber = 1 - badEnd;
        var requested = new List<string>();
        f.World.Scenes.Loaded += requested.Add;
        // One second to the kick and four to the respawn, with 0.2 to spare for the scene to load.
        f.T.Seconds(5.2f);
        Assert.Equal(badEnd, VariblesGlobal.BadEndNumber);
        Assert.Equal(f.Spawn.Position, f.Player.Position);
        Assert.Equal("badend", f.World.Scenes.ActiveName);
    }

    [Fact]
    public void AStunnedGrannyNeitherSeesNorCatchesAndWakesAfterTwoMinutes()
    {
        using var f = new EnemyFixture("enemies/GrandMA", 1, new Vector3(0, 0.9f, 1.5f), null);
        var granny = f.Get<HumanMa>();
        // The player is within reach and the fixture has already run a frame, so state, timer and
        // sight flag are overwritten together.
        granny.State = Enemy.Stunned;
        granny.TimerDie = 120f;
        VariblesGlobal.MaSee = 0;
        f.T.Seconds(119.5f);
        Assert.Equal(Enemy.Stunned, granny.State);
        Assert.Equal(0, VariblesGlobal.MaSee);
        Assert.Equal("die", granny.AnimT2);
        f.T.Seconds(0.6f);
        // Only leaving the stun is checked, not the state that follows, since the player still
        // stands within reach and she may catch him at once.
        Assert.NotEqual(Enemy.Stunned, granny.State);
    }
}

/// <summary>
/// Plays the whole path from trigger to sleep, with a real bullet that has to fly and hit.
/// </summary>
public class StunGunTests
{
    [Fact]
    public void AShotFromTheStunGunPutsHerToSleepForTwoMinutes()
    {
        using var f = new EnemyFixture("enemies/GrandMA", 0, new Vector3(0, 0.9f, 8));
        var granny = f.Get<HumanMa>();
        var eye = f.World.Find("FirstPersonCharacter")!;
        var muzzle = f.World.Create("BulletPos", eye);
        // As a child of the eye, the muzzle follows both the player's turn and the eye's tilt.
        muzzle.LocalPosition = new Vector3(0, -0.1f, 0.5f);
        // Face her: she stands at the origin, the player 8 units along +z.
        f.Player.EulerAngles = new Vector3(0, 180, 0);
        // Aims down at her body: over 8 units, 8 degrees drop about 1.1, so from an eye at 1.6 the
        // line passes her at about 0.5.
        eye.LocalEulerAngles = new Vector3(8, 0, 0);
        var gun = f.World.Create("IcoShoot").AddComponent<IcoShoot>();
        VariblesGlobal.Ammo = 1;
        f.T.Frames(1);
        gun.Shoot();
        // The round is spent within Shoot itself, before another frame runs.
        Assert.Equal(0, VariblesGlobal.Ammo);
        Assert.True(HeadlessHost.RunUntil(f.World, () => granny.State == Enemy.Stunned, 60), "the shot did not reach her");
        // The timer starts at 120 and may already have counted down a little by the time the loop
        // stops.
        Assert.InRange(granny.TimerDie, 119f, 120f);
        Assert.Equal("die", granny.AnimT2);
    }
}
