/*
 * Plays scripted input in the chapter-1 world and checks pick-up, swap, drop, hide, drink, walk
 * and crouch end to end. Each test builds its own GameTestWorld.Chapter1, sends JSON steps through
 * t.Play and then reads two places: the static VariblesGlobal fields and the objects in t.World.
 * Later scripts in a test carry on from where the earlier ones left the player and the hand, so
 * their order matters. Find does not return hidden objects, so a taken item reads as null there
 * while FindIncludingHidden still reaches hidden ones.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Player;

/// <summary>Picking up, swapping and dropping things in the real chapter-1 house, with scripted touches.</summary>
public class PickupPlaythroughTests
{
    /// <summary>
    /// Reads the position afresh on each call, so a drop point worked out from it belongs to where
    /// the player stands after the last script, not where he started.
    /// </summary>
    static Vector3 Impulse(GameTestWorld t) => t.World.Find("FPSimpulse")!.Position;

    /// <summary>A put-down item lies under its drop point (0.15 above the feet), resting on the floor or what stands there.</summary>
    static bool OnTheFloorAt(GameObject item, Vector3 dropPoint)
        => Vector2.Distance(new Vector2(item.Position.X, item.Position.Z), new Vector2(dropPoint.X, dropPoint.Z)) < 0.05f
            && item.Position.Y < dropPoint.Y + 0.5f
            && item.World!.Physics.Raycast(item.Position + new Vector3(0, 0.05f, 0), -Vector3.UnitY, 0.1f);

    /// <summary>
    /// One run covers three states of the hand: filled, swapped and emptied. The swap is the
    /// delicate one, because taking the crowbar must put the axe back into the world and change the
    /// model in the hand as well.
    /// </summary>
    [Fact]
    public void TakeSwapAndDropTools()
    {
        using var t = GameTestWorld.Chapter1();
        t.Play("""[ { "at": 0, "approach": "gm_axe" }, { "at": 3, "tap": "gm_axe" } ]""");
        Assert.Equal("Axe", VariblesGlobal.SelectObject);
        // Null here means hidden, not gone for good: the swap below finds gm_axe again under the
        // same name.
        Assert.Null(t.World.Find("gm_axe"));
        Assert.True(t.World.FindIncludingHidden("FPS_axe")!.ActiveInHierarchy);
        Assert.NotNull(t.World.Find("IcoDropDown"));

        t.Play("""[ { "at": 0, "approach": "gm_crowbar" }, { "at": 3, "tap": "gm_crowbar" } ]""");
        Assert.Equal("Crowbar", VariblesGlobal.SelectObject);
        var axe = t.World.Find("gm_axe");
        Assert.NotNull(axe);
        // The axe is expected 0.6 along X from the impulse point. OnTheFloorAt allows 0.05
        // sideways, and its ray runs from 0.05 above the item to 0.05 below it, so an item at
        // height 3.00 needs a surface between 3.05 and 2.95.
        Assert.True(OnTheFloorAt(axe!, Impulse(t) + new Vector3(0.6f, 0, 0)), $"the axe lies at {axe.Position}");
        Assert.False(t.World.FindIncludingHidden("FPS_axe")!.ActiveInHierarchy);
        Assert.True(t.World.FindIncludingHidden("FPS_crowbar")!.ActiveInHierarchy);

        t.Play("""[ { "at": 0, "press": "IcoDropDown" } ]""");
        Assert.Equal("", VariblesGlobal.SelectObject);
        var crowbar = t.World.Find("gm_crowbar");
        Assert.NotNull(crowbar);
        // The crowbar has its own offset, 0.3 further along Z than the axe, so the expected point
        // cannot be shared between the tools.
        Assert.True(OnTheFloorAt(crowbar!, Impulse(t) + new Vector3(0.6f, 0, 0.3f)), $"the crowbar lies at {crowbar.Position}");
        Assert.Null(t.World.Find("IcoDropDown"));
        Assert.False(t.World.FindIncludingHidden("FPSHand2")!.ActiveSelf);
    }

    [Fact]
    public void TheUseKeyTakesWhatTheDotRestsOnHidesAndLeavesButNotThroughThePause()
    {
        using var t = GameTestWorld.Chapter1();
        // Approaches and faces the axe without tapping it, so that the key press further down is
        // the one thing that can take it.
        t.Play("""[ { "at": 0, "approach": "gm_axe" }, { "at": 2, "face": "gm_axe" } ]""");
        Assert.Same(t.World.Find("gm_axe")!.GetComponent<Touchable>(), t.World.FindComponent<InteractDot>()!.Target);
        // The target is already set when the pause opens, so an empty hand after the key press
        // shows that the pause blocked it, not that nothing was in reach.
        t.World.FindComponent<PausePanel>()!.Open();
        t.Play("""[ { "at": 0, "key": "E" } ]""");
        Assert.Equal("", VariblesGlobal.SelectObject);

        t.World.FindComponent<PausePanel>()!.Resume();
        t.Play("""[ { "at": 0, "key": "E" } ]""");
        Assert.Equal("Axe", VariblesGlobal.SelectObject);
        Assert.Null(t.World.Find("gm_axe"));

        // The same key hides in a wardrobe and leaves it again.
        t.Play("""[ { "at": 0, "approach": "WardrobeBoy" }, { "at": 2, "face": "WardrobeBoy" }, { "at": 4, "key": "E" } ]""");
        // 1 means hidden and 0 means out again. The same key gives both, so the second press
        // depends on the state the first one left.
        Assert.Equal(1, VariblesGlobal.PlayerHide);
        t.Play("""[ { "at": 0, "key": "E" } ]""");
        Assert.Equal(0, VariblesGlobal.PlayerHide);
        Assert.Null(t.World.Find("icoShowMe"));
    }

    [Fact]
    public void KeysPressTheHudButtonsOnScreenButNotThroughThePause()
    {
        using var t = GameTestWorld.Chapter1();
        var pause = t.World.FindComponent<PausePanel>()!;
        // The posture is read first and compared with its opposite later, so the test does not
        // depend on how the chapter starts the player.
        bool up = VariblesGlobal.PositionUP;
        pause.Open();
        t.Play("""[ { "at": 0, "key": "C" } ]""");
        Assert.Equal(up, VariblesGlobal.PositionUP);
        pause.Resume();
        t.Play("""[ { "at": 0, "key": "C" } ]""");
        Assert.Equal(!up, VariblesGlobal.PositionUP);

        t.Play("""[ { "at": 0, "approach": "gm_axe" }, { "at": 3, "tap": "gm_axe" } ]""");
        // Q must do what pressing IcoDropDown does: empty the hand and bring gm_axe back into the
        // world.
        t.Play("""[ { "at": 0, "key": "Q" } ]""");
        Assert.Equal("", VariblesGlobal.SelectObject);
        Assert.NotNull(t.World.Find("gm_axe"));

        t.Play("""[ { "at": 0, "approach": "EnergyDrink1" }, { "at": 3, "tap": "EnergyDrink1" } ]""");
        t.Play("""[ { "at": 0, "key": "F" } ]""");
        // A count of 0 would also hold if the drink had never been picked up. The running timer on
        // the next line is what proves that it was taken and drunk.
        Assert.Equal(0, VariblesGlobal.BankaEnergy);
        Assert.True(VariblesGlobal.BankaEnergyTime > 0f);
    }

    [Fact]
    public void BatteriesAndDrinksAreCountedAndADrinkIsDrunk()
    {
        using var t = GameTestWorld.Chapter1();
        t.Play("""[ { "at": 0, "approach": "Battery1" }, { "at": 3, "tap": "Battery1" } ]""");
        Assert.Equal(1, VariblesGlobal.Ammo);
        Assert.Null(t.World.Find("Battery1"));
        // Takes away the message box left by the battery and runs a frame, so the drink's part of
        // the test starts without it.
        Component.DestroyObject(t.World.Find("infobox"));
        t.Frames(1);

        t.Play("""[ { "at": 0, "approach": "EnergyDrink1" }, { "at": 3, "tap": "EnergyDrink1" } ]""");
        Assert.Equal(1, VariblesGlobal.BankaEnergy);
        Assert.NotNull(t.World.Find("IcoBankaEnergy"));
        // The label is compared as text, so this checks that the count reaches the screen and not
        // just the global.
        Assert.Equal("1", t.World.Find("TextBankaEnergy")!.GetComponent<UiText>()!.Text);

        t.Play("""[ { "at": 0, "press": "IcoBankaEnergy" } ]""");
        Assert.Equal(0, VariblesGlobal.BankaEnergy);
        // A lower bound and not an exact value, since the timer may already have counted down
        // during the frames that follow the press.
        Assert.True(VariblesGlobal.BankaEnergyTime > 59f);
        Assert.Equal(2f, VariblesGlobal.EnergySpeed);
        Assert.Null(t.World.Find("IcoBankaEnergy"));
    }

    [Fact]
    public void HideInTheWardrobeAndComeOut()
    {
        using var t = GameTestWorld.Chapter1();
        t.Play("""[ { "at": 0, "approach": "WardrobeBoy" }, { "at": 3, "tap": "WardrobeBoy" } ]""");
        Assert.Equal(1, VariblesGlobal.PlayerHide);
        // Hiding also hands the picture to the wardrobe's own camera, so both the flag and the
        // rendering camera have to change, and both have to change back on leaving.
        Assert.Equal("WardrobeBoyView", t.World.RenderingCamera!.GameObject.Name);
        // Taken after hiding, so a move made by the hiding itself is not counted as walking.
        var where = t.World.Find("FPSController")!.Position;
        // The same push carries a free player at least 0.5 in WalkingLookingAndCrouching, so the
        // 0.05 allowed below clearly tells standing from walking.
        t.Play("""[ { "at": 0, "axis": [0, 1], "for": 30 } ]""");
        Assert.True(Vector3.Distance(where, t.World.Find("FPSController")!.Position) < 0.05f, "a hidden player must not walk");

        t.Play("""[ { "at": 0, "press": "icoShowMe" } ]""");
        Assert.Equal(0, VariblesGlobal.PlayerHide);
        Assert.NotEqual("WardrobeBoyView", t.World.RenderingCamera!.GameObject.Name);
        Assert.Null(t.World.Find("icoShowMe"));
    }

    [Fact]
    public void WalkingLookingAndCrouching()
    {
        using var t = GameTestWorld.Chapter1();
        var body = t.World.Find("FPSController")!;
        var start = body.Position;
        t.Play("""[ { "at": 0, "axis": [0, 1], "for": 30 } ]""");
        // Measured on the ground plane, so a change of height while walking adds nothing to the
        // distance.
        float walked = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(body.Position.X, body.Position.Z));
        Assert.InRange(walked, 0.5f, 2.3f); // half a second at 4 units per second, unless a wall is close

        float yaw = body.EulerAngles.Y;
        t.Play("""[ { "at": 0, "look": [100, 0] } ]""");
        // Wrapping keeps the difference right when the turn passes north: from 350 to 30 degrees
        // gives -320, which wraps to 40.
        float turned = MathUtil.Wrap360(body.EulerAngles.Y - yaw);
        Assert.InRange(turned, 38f, 42f); // 100 pixels at sensitivity 0.4

        // The two buttons stand in for each other: pressing IcoDown must bring up IcoUp, or the
        // next script has nothing to press.
        t.Play("""[ { "at": 0, "press": "IcoDown" } ]""");
        Assert.False(VariblesGlobal.PositionUP);
        Assert.NotNull(t.World.Find("IcoUp"));
        t.Play("""[ { "at": 0, "press": "IcoUp" } ]""");
        Assert.True(VariblesGlobal.PositionUP);
    }
    /// <summary>Where the player stands pressed against a wall of the upper floor, and a point across that wall.</summary>
    public static TheoryData<string, string, bool, Vector3, Vector3> AgainstAWall() => new()
    {
        // The study's outer wall, facing south: outside is a three-metre drop into the yard.
        { "keycar", "gm_keycar", false, new(-108.0f, 3.92f, -97.55f), new(-108.0f, 3.92f, -100f) },
        { "keycar", "gm_keycar", true, new(-108.0f, 3.92f, -97.55f), new(-108.0f, 3.92f, -100f) },
        // The boy's room's west wall, and a catch there.
        { "KeyRed", "gm_KeyRed", true, new(-123.55f, 3.92f, -94.0f), new(-127f, 3.92f, -94.0f) },
        // The board, whose drop point lies 1.5 south of the body, in the study's corner.
        { "Wood", "gm_wood", false, new(-106.45f, 3.92f, -97.55f), new(-104f, 3.92f, -100f) },
    };

    [Theory]
    [MemberData(nameof(AgainstAWall))]
    public void AnItemPutDownAgainstAWallLandsOnThePlayersSideWhereItCanBeTakenAgain(string item, string lying, bool caught, Vector3 at, Vector3 across)
    {
        using var t = GameTestWorld.Chapter1();
        var runner = new ScriptRunner();
        if (item == "Wood")
        {
            // The board is earned through play: with the saw in hand the tap on GardenGateBoard
            // makes gm_wood available, and the second script picks it up. The other items are put
            // straight into the hand.
            VariblesGlobal.SelectObject = "Saw";
            t.Play("""[ { "at": 0, "approach": "GardenGateBoard" }, { "at": 3, "tap": "GardenGateBoard" } ]""");
            t.Play("""[ { "at": 0, "approach": "gm_wood" }, { "at": 3, "tap": "gm_wood" } ]""");
        }
        else
        {
            VariblesGlobal.SelectObject = item;
            t.Frames(2);
        }
        Assert.Equal(item, VariblesGlobal.SelectObject);
        // Teleport comes before Face, because the direction to the far point depends on where the
        // player stands. Lowering the target to 3.2, below the body's 3.92, makes him look down
        // across the wall.
        runner.Teleport(t.World, at);
        runner.Face(t.World, across with { Y = 3.2f });
        t.Frames(2);
        if (caught)
        {
            // Sets by hand the state that the drop button leaves behind, an empty hand and a
            // pending drop, so a catch is played without the button. The frames after it let the
            // drop happen.
            VariblesGlobal.SelectObject = "";
            VariblesGlobal.ActionDropDown = 1;
            t.Frames(2);
        }
        else t.Play("""[ { "at": 0, "press": "IcoDropDown" } ]""", settleFrames: 2);

        var o = t.World.Find(lying);
        Assert.NotNull(o);
        // The whole collider is tested, not the item's position, since a long item can have its
        // centre inside and an end through the wall. The limit on max.X matters for the corner
        // row, where the player stands at -106.45 and faces towards greater X.
        o!.GetComponent<Engine.Physics.Collider>()!.GetBounds(out var min, out var max);
        // The walls' inner faces: the study's south wall at -97.96, the boy's room's west wall at -123.96.
        Assert.True(min.Z > -97.96f && min.X > -123.96f && max.X < -106.04f, $"{lying} lies across the wall: {min} .. {max}");
        // It rests on the floor or on a piece of furniture, not in the air.
        Assert.True(o.Position.Y > 2.99f && t.World.Physics.Raycast(o.Position + new Vector3(0, 0.05f, 0), -Vector3.UnitY, 0.1f), $"{lying} hangs at {o.Position}");
        // Lying in the right place is not enough: the item must also be reachable by an ordinary
        // approach and tap. The doubled dollar sign lets single braces stay JSON while double
        // braces insert the name.
        t.Play($$"""[ { "at": 0, "approach": "{{lying}}" }, { "at": 3, "tap": "{{lying}}" } ]""");
        Assert.Equal(item, VariblesGlobal.SelectObject);
    }
}
