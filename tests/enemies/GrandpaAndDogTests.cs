/*
 * Tests the grandfather's alarm and stun, and the dog's sight, memory, appetite, posts and catch.
 * Each test builds an EnemyFixture, with Post or DogWorld adding the markers and props the enemy
 * needs before it is created. It then steers the enemy through static globals and public fields,
 * lets time pass and reads the state back. Time limits are checked from both sides, just before
 * and just after they run out.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Enemies;

public class GrandpaAndDogTests
{
    /// <summary>
    /// Puts his post at the origin, where the fixture also places him, so he starts at his post.
    /// </summary>
    static void Post(World w) => w.Create("PosGrandPA").Position = Vector3.Zero;

    [Fact]
    public void TheAlarmSendsHimFromHisPostToThePlayerAndBack()
    {
        using var f = new EnemyFixture("enemies/GrandPA", 1, new Vector3(0, 0.9f, -40), Post);
        var pa = f.Get<HumanPa>();
        VariblesGlobal.PlayerHide = 1;
        f.T.Frames(2);
        Assert.True(HumanPa.CameraPosition);
        Assert.Equal("idle", pa.AnimT2);
        // The post marker can no longer be found once he has started; its place must live on in
        // his own data for the way back.
        Assert.Null(f.World.Find("PosGrandPA"));

        f.PlayerAt(new Vector3(6, 0, 0));
        // Raising State2 is the alarm. One frame uses it up, setting it back to 0 and taking the
        // player's current position as the target.
        HumanPa.State2 = 1;
        f.T.Frames(1);
        Assert.Equal(0, HumanPa.State2);
        Assert.Equal(f.Player.Position, HumanPa.PositionGo);
        // The limit is in frames: 60 * 20 is twenty seconds to reach the player and start
        // searching.
        Assert.True(HeadlessHost.RunUntil(f.World, () => pa.State == Enemy.Search, 60 * 20));
        Assert.False(HumanPa.CameraPosition);
        // CameraPosition is true at his post and false while he is away, so its return together
        // with Walk marks the end of the round trip.
        Assert.True(HeadlessHost.RunUntil(f.World, () => HumanPa.CameraPosition && pa.State == Enemy.Walk, 60 * 30));
        Assert.Equal(Vector3.Zero, HumanPa.PositionGo);
    }

    [Fact]
    public void AStunnedGrandpaSleeps200Seconds()
    {
        using var f = new EnemyFixture("enemies/GrandPA", 1, new Vector3(0, 0.9f, -40), Post);
        var pa = f.Get<HumanPa>();
        var bullet = f.World.Instantiate("bullet", new Vector3(0, 1, 3), Quaternion.Identity)!;
        // The shot's contact is the physics layer's business; the stun rule itself is tested here.
        typeof(Enemy).GetMethod("Stun", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(pa, null);
        // No frame runs after the call, so the timer still holds its full 200 and can be compared
        // exactly.
        Assert.Equal((Enemy.Stunned, 200f), (pa.State, pa.TimerDie));
        Component.DestroyObject(bullet);
    }

    static void DogWorld(World w)
    {
        // The four posts stand at x = -20, -10, 0 and 10, a formula the post test repeats.
        for (int i = 0; i < 4; i++) w.Create($"DogPos{i}").Position = new Vector3(-20 + i * 10, 0, -30);
        var pa = w.Create("GrandPA");
        pa.Position = new Vector3(-5, 0, -5);
        // Meat and door stand far from the origin, so neither plays a part until a test moves or
        // unlocks it.
        w.Create("gm_meat").Position = new Vector3(40, 0, 40);
        var door = w.Create("doorKeyDark");
        door.Position = new Vector3(60, 0, 60);
        door.AddComponent<Door>().Lock = true;
    }

    [Theory]
    [InlineData(3, 11f, true)]
    [InlineData(3, 13f, false)]
    [InlineData(1, 45f, true)]
    [InlineData(2, 49f, true)]
    public void TheDogSeesFarBehindItInEveryModeButEasy(int mode, float behind, bool seen)
    {
        // The dog faces +z, so a negative z puts the player straight behind it. For mode 3 the
        // rows place the limit between 11 and 13 units.
        using var f = new EnemyFixture("enemies/DogGrandPa", mode, new Vector3(0, 0.9f, -behind), DogWorld);
        Assert.Equal(seen, f.Get<DogGrandpa>().Sees(out _));
    }

    [Fact]
    public void TheDogRemembersForFourSeconds()
    {
        using var f = new EnemyFixture("enemies/DogGrandPa", 1, new Vector3(0, 0.9f, 20), DogWorld);
        f.T.Frames(1);
        Assert.Equal(1, VariblesGlobal.DogSee);
        Assert.Equal(9f, f.Get<DogGrandpa>().agent!.Speed);
        VariblesGlobal.PlayerHide = 1;
        // The two waits add up to 3.9 and then 4.1 seconds, one on each side of the four-second
        // memory.
        f.T.Seconds(3.9f);
        Assert.Equal(1, VariblesGlobal.DogSee);
        f.T.Seconds(0.2f);
        Assert.Equal(0, VariblesGlobal.DogSee);
    }

    [Fact]
    public void MeatNearbyMakesTheDogEatEvenWhenStunnedAndTakingItAwayEndsIt()
    {
        using var f = new EnemyFixture("enemies/DogGrandPa", 1, new Vector3(0, 0.9f, -30), DogWorld);
        var dog = f.Get<DogGrandpa>();
        // Hiding the player keeps a chase from competing with the meat.
        VariblesGlobal.PlayerHide = 1;
        // The place the meat must return to once the meal is over, checked at the end.
        VariblesGlobal.game2_meatCoor = new Vector3(40, 0, 40);
        dog.State = Enemy.Stunned;
        dog.TimerDie = 5f;
        var meat = f.World.Find("gm_meat")!;
        meat.Position = f.Enemy.Position + new Vector3(0, 0, 5);
        f.PlayerAt(f.Enemy.Position + new Vector3(3, 0, 0));
        f.T.Frames(1);
        // Eating replaces the stun at once, with a fresh 60-second timer and the speed cut from 9
        // to 3.
        Assert.Equal((Enemy.Eat, 60f, 3f), (dog.State, dog.TimerEat, dog.agent!.Speed));
        Assert.Equal(VariblesGlobalText.Text51, VariblesGlobal.infoboxText);
        Assert.False(dog.Sees(out _) && VariblesGlobal.DogSee == 1);

        // About 35 units from the dog counts as taken away: it walks at full speed again and the
        // meat goes back to its stored place.
        meat.Position = new Vector3(25, 0, 25);
        f.T.Frames(2);
        Assert.Equal(Enemy.Walk, dog.State);
        Assert.Equal(9f, dog.agent.Speed);
        Assert.Equal(new Vector3(40, 0, 40), meat.Position);
    }

    [Theory]
    [InlineData("canoePaddle", 2)]
    [InlineData("Wood", 3)]
    public void HeldItemsDrawTheDogToItsPost(string item, int post)
    {
        using var f = new EnemyFixture("enemies/DogGrandPa", 1, new Vector3(0, 0.9f, -30), DogWorld);
        VariblesGlobal.game2_PosGrandPA = 1;
        VariblesGlobal.SelectObject = item;
        var dog = f.Get<DogGrandpa>();
        // Called directly, so the draw is tested without waiting for the dog to need a new target.
        // Post 2 gives x = 0 and post 3 gives x = 10.
        dog.GeneratePosition();
        Assert.Equal(new Vector3(-20 + post * 10, 0, -30), DogGrandpa.PositionGo);
    }

    [Theory]
    [InlineData(true, "game2")]
    [InlineData(false, null)]
    public void CaughtByTheDogReloadsTheChapterWhileTheDarkDoorIsLocked(bool locked, string? reload)
    {
        using var f = new EnemyFixture("enemies/DogGrandPa", 2, new Vector3(0, 0.9f, 1.5f), DogWorld);
        // DogWorld locks the door, so the row with false has to unlock it before the catch is
        // played out.
        f.World.Find("doorKeyDark")!.GetComponent<Door>()!.Lock = locked;
        var dog = f.Get<DogGrandpa>();
        f.T.Frames(1);
        Assert.Equal(Enemy.Attack, dog.State);
        Assert.Equal(1, VariblesGlobal.tCanvasBlood);
        f.T.Seconds(1.6f);
        Assert.Equal(Enemy.Blackout, dog.State);
        // Turn away so the dog does not catch again the moment the player is back.
        VariblesGlobal.GameMode = 0;
        string? loaded = null;
        // Subscribed only now, so loads before the blackout are not recorded.
        f.World.Scenes.Loaded += n => loaded = n;
        Assert.True(HeadlessHost.RunUntil(f.World, () => VariblesGlobal.Death == 1, 60 * 5));
        // Either outcome proves the reload was asked for: the scene loaded, or it failed to load
        // and the error names it.
        if (reload != null) Assert.True(loaded == reload || f.World.ContentError?.Contains(reload) == true);
        else
        {
            Assert.Null(loaded);
            // With no reload, player and dog must be put back at their starting places within the
            // same world.
            Assert.Equal(f.Spawn.Position, f.Player.Position);
            Assert.Equal(Vector3.Zero, f.Enemy.Position);
        }
    }
}
