/*
 * Checks what the player's hand does when an item is picked up, swapped, put down or used up, and
 * how the same component handles the energy bonus and two overlays. Setup builds a small world
 * with the hand, its models and four touchable items. The tests then act by tapping an item or by
 * writing the static VariblesGlobal fields, and run frames so that MeHuman can react. Results are
 * read from the world's objects and from those same globals, so a frame has to pass between cause
 * and check.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Player;

public class HandTests
{
    /// <summary>A player with the hand, a drop point in front and two items lying about.</summary>
    static (GameTestWorld t, MeHuman hand, GameObject impulse) Setup()
    {
        var t = new GameTestWorld();
        VariblesGlobalText.Fill("English");
        var player = t.AddPlayer(Vector3.Zero);
        var impulse = t.World.Create("FPSimpulse", player);
        impulse.LocalPosition = new Vector3(0, -0.75f, 0.9f);
        var hand = t.World.Create("FPSHand2", player);
        hand.AddComponent<Animator>();
        // The models hang under the hand and carry the names the tests look up later, such as
        // FPS_crowbar for the item gm_crowbar.
        foreach (var model in new[] { "FPS_crowbar", "FPS_keyGreen", "FPS_wood", "FPS_jerrycan" }) t.World.Create(model, hand);
        var drop = t.World.Create("IcoDropDown", t.World.Find("Canvas"));
        drop.AddComponent<UiRect>();
        var me = player.AddComponent<MeHuman>();
        // The items stand at different spots in front of the player, so that each can be aimed at
        // by a tap of its own.
        t.AddTouchable<Crowbar>("gm_crowbar", new Vector3(-0.5f, 0, 2f));
        t.AddTouchable<KeyGreen>("gm_KeyGreen", new Vector3(0.5f, 0, 2f));
        t.AddTouchable<WoodGM>("gm_wood", new Vector3(0, 0, 3f));
        t.AddTouchable<jerrycan>("gm_jerrycan", new Vector3(0, 0, 1.5f));
        t.Frames(1);
        return (t, me, impulse);
    }

    /// <summary>
    /// Counts by exact name over the whole world, so a test sees the sum of the put-down sounds so
    /// far and not just those of its last step.
    /// </summary>
    static int Sounds(World w) => w.Objects.Count(o => o.Name == "SoundPut");

    [Fact]
    public void FirstPickUpShowsTheHandWithoutADropOrSound()
    {
        var (t, hand, _) = Setup();
        // A deconstructed tuple can't be declared with using, so this second variable holds the
        // same world and disposes it when the test ends.
        using var _t = t;
        t.Tap(t.World.Find("gm_crowbar")!);
        t.Frames(1);
        Assert.Equal(0, Sounds(t.World));
        Assert.True(t.World.FindIncludingHidden("FPS_crowbar")!.ActiveInHierarchy);
        Assert.True(t.World.Find("IcoDropDown") != null);
        Assert.Equal("sawpos", hand.AnimT2);
        Assert.True(hand.MyHand!.GetComponent<Animator>()!.GetBool("sawpos"));
        Assert.False(hand.MyHand!.GetComponent<Animator>()!.GetBool("pistol"));
    }

    [Fact]
    public void SwappingPutsTheOldItemDownAtItsOffsetWithASound()
    {
        var (t, _, impulse) = Setup();
        using var _t = t;
        t.Tap(t.World.Find("gm_crowbar")!);
        t.Tap(t.World.Find("gm_KeyGreen")!);
        Assert.Equal("KeyGreen", VariblesGlobal.SelectObject);
        t.Frames(2);
        var crowbar = t.World.Find("gm_crowbar");
        Assert.NotNull(crowbar);
        // The crowbar's own offset from the drop point. That point hangs under the player, so its
        // world position is read here and not taken from Setup's local numbers.
        var expected = impulse.Position + new Vector3(0.6f, 0, 0.3f);
        Assert.True(Vector3.Distance(expected, crowbar!.Position) < 1e-3f, $"{crowbar.Position} vs {expected}");
        Assert.Equal(1, Sounds(t.World));
        // The old model must be switched off itself, while the new one must also have active
        // parents to be seen.
        Assert.False(t.World.FindIncludingHidden("FPS_crowbar")!.ActiveSelf);
        Assert.True(t.World.FindIncludingHidden("FPS_keyGreen")!.ActiveInHierarchy);
    }

    [Fact]
    public void DropButtonPlaysTwoSoundsAndLaysTheWoodAtItsOffset()
    {
        var (t, _, impulse) = Setup();
        using var _t = t;
        // Selecting by the global alone, without a tap, is enough: within two frames the lying
        // wood is hidden as if it had been picked up.
        VariblesGlobal.SelectObject = "Wood";
        t.Frames(2);
        Assert.False(t.World.FindIncludingHidden("gm_wood")!.ActiveSelf);
        t.World.Find("FPSController")!.EulerAngles = new Vector3(0, 90, 0); // the offset is in world axes, whatever the facing
        // The icon in Setup has only a rectangle, so the button's component is added here and
        // clicked directly. The drop itself follows in the frames after the click.
        t.World.FindIncludingHidden("IcoDropDown")!.AddComponent<IcoDropDown>().ClickIco();
        t.Frames(2);
        Assert.Equal(2, Sounds(t.World));
        var wood = t.World.Find("gm_wood")!;
        Assert.True(Vector3.Distance(impulse.Position + new Vector3(0.2f, 0.24f, -1.5f), wood.Position) < 1e-3f);
        // The request flag must be back at 0 once the drop is done.
        Assert.Equal(0, VariblesGlobal.ActionDropDown);
    }

    [Fact]
    public void JerrycanIsUsedUpOnceFuelWasPoured()
    {
        var (t, _, _) = Setup();
        using var _t = t;
        t.Tap(t.World.Find("gm_jerrycan")!);
        t.Frames(3);
        Assert.Equal("jerrycan", VariblesGlobal.SelectObject);
        // Pouring fuel is played by setting the flag; one frame later the hand must have cleared
        // the selection.
        VariblesGlobal.carBenzin = 1;
        t.Frames(1);
        Assert.Equal("", VariblesGlobal.SelectObject);
        t.Frames(2);
        // Used up, not dropped: the can stays out of the world.
        Assert.Null(t.World.Find("gm_jerrycan"));
    }

    [Fact]
    public void EnergyBonusEndsWithTwoSecondsLeft()
    {
        var (t, _, _) = Setup();
        using var _t = t;
        VariblesGlobal.BankaEnergyTime = 60f;
        t.Frames(1);
        Assert.Equal(2f, VariblesGlobal.EnergySpeed);
        float bonus = 0f;
        // 60 × 61 frames are 61 seconds, one more than the 60 seconds set, so the loop runs past
        // the end of the bonus.
        for (int i = 0; i < 60 * 61; i++)
        {
            t.Frames(1);
            if (VariblesGlobal.EnergySpeed > 0f) bonus += GameTestWorld.Frame;
        }
        // 60 seconds less the last 2 give 58. The frame run before the loop isn't counted, which
        // puts the sum slightly under that, and the range leaves room for rounding.
        Assert.InRange(bonus, 57.9f, 58.05f);
        Assert.Equal(0f, VariblesGlobal.EnergySpeed);
    }

    [Fact]
    public void OverlaysFollowTheGlobalFlags()
    {
        var (t, hand, _) = Setup();
        using var _t = t;
        var canvas = t.World.Find("Canvas")!;
        var blood = t.World.Create("CanvasBlood", canvas);
        var group = t.World.Create("icoDownUp", canvas);
        hand.CanvasBlood = blood;
        hand.icoDownUp = group;
        VariblesGlobal.tCanvasBlood = 1;
        // The two flags work in opposite directions: 1 shows the blood overlay but hides the
        // button group, and 0 does the reverse.
        VariblesGlobal.tCanvasUpDown = 1;
        t.Frames(1);
        Assert.True(blood.ActiveSelf);
        Assert.False(group.ActiveSelf);
        VariblesGlobal.tCanvasBlood = 0;
        VariblesGlobal.tCanvasUpDown = 0;
        t.Frames(1);
        Assert.False(blood.ActiveSelf);
        Assert.True(group.ActiveSelf);
    }
}
