/*
 * Checks when a tap on an item counts, and what it changes, in a small world without the chapter.
 * Setup creates the world, fills the English texts and puts the player at the origin; a test then
 * places items with AddTouchable and presses them with t.Tap, which takes a hold time and a place
 * to move to before the finger lifts. Results are read from VariblesGlobal and from whether the
 * item is hidden, destroyed or still there. Tests that tap twice clear the hand, the message or
 * the item in between, so that the second result stands alone.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Player;

public class TapRuleTests
{
    // The player stands at the origin; items lie straight ahead along +z at the given distance.
    static GameTestWorld Setup(out GameObject player)
    {
        // The caller owns the returned world and disposes it. The texts are filled before any tap,
        // because messages are compared with the VariblesGlobalText entries.
        var t = new GameTestWorld();
        VariblesGlobalText.Fill("English");
        player = t.AddPlayer(Vector3.Zero);
        return t;
    }

    /// <summary>
    /// Both limits are inclusive: 3.0 away with a 0.30 hold still takes the crowbar, while 3.01 or
    /// 0.31 alone is enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 0.30f, true)]
    [InlineData(3.01f, 0.30f, false)]
    [InlineData(3.0f, 0.31f, false)]
    [InlineData(2.0f, 0.05f, true)]
    public void CrowbarTapNeedsRangeAndTheShortWindow(float distance, float hold, bool taken)
    {
        using var t = Setup(out _);
        // Eye height 0.7 above the body: put the item level with the body so the distance is exact.
        var crowbar = t.AddTouchable<Crowbar>("gm_crowbar", new Vector3(0, 0, distance));
        t.Tap(crowbar.GameObject, hold);
        Assert.Equal(taken ? "Crowbar" : "", VariblesGlobal.SelectObject);
        // A taken tool is switched off, not destroyed, and a refused tap must leave it visible.
        Assert.Equal(!taken, crowbar.GameObject.ActiveSelf);
    }

    [Fact]
    public void AxeIsTakenAfterALongPressButNotFromAfar()
    {
        using var t = Setup(out var player);
        var axe = t.AddTouchable<Axe>("gm_axe", new Vector3(0, 0, 2.5f));
        // Four seconds is far beyond the 0.30 that limits the crowbar, so the axe must not be
        // given the same window.
        t.Tap(axe.GameObject, 4f);
        Assert.Equal("Axe", VariblesGlobal.SelectObject);

        // Empties the hand and shows the same axe again, so the second tap starts as the first
        // did. Stepping back to -1 puts it 3.5 away.
        VariblesGlobal.SelectObject = "";
        axe.GameObject.SetActive(true);
        t.Tap(axe.GameObject, 0.1f, moveTo: new Vector3(0, 0, -1f));
        Assert.Equal("", VariblesGlobal.SelectObject);
    }

    [Fact]
    public void WalkingAwayBeforeLiftingCancelsTheTap()
    {
        using var t = Setup(out _);
        var saw = t.AddTouchable<Saw>("gm_Saw", new Vector3(0, 0, 2.9f));
        // The press begins at 2.9 and the finger lifts at 3.1, on either side of the 3.0 used as
        // the crowbar's limit. Distance therefore has to be judged at the lift and not just at the
        // press.
        t.Tap(saw.GameObject, 0.1f, moveTo: new Vector3(0, 0, -0.2f));
        Assert.Equal("", VariblesGlobal.SelectObject);
    }

    [Fact]
    public void ReleasingOnTheDropButtonLeavesTheKnifeLying()
    {
        using var t = Setup(out _);
        var knife = t.AddTouchable<Knife>("gm_knife", new Vector3(0, 0, 2f));
        VariblesGlobal.SelectObject = "Crowbar";
        // The drop button covers the whole screen here, so the finger lands on both.
        var drop = t.World.Create("IcoDropDown", t.World.Find("Canvas"));
        var rect = drop.AddComponent<UiRect>();
        // Anchors from 0 to 1 with no extra size stretch the button over its whole parent, the
        // canvas.
        rect.AnchorMin = Vector2.Zero; rect.AnchorMax = Vector2.One; rect.SizeDelta = Vector2.Zero;
        drop.AddComponent<UiImage>();
        // The binding names its component and method as text, so renaming IcoDropDown or ClickIco
        // breaks it without a compile error.
        drop.AddComponent<UiButton>().OnClick.Add(new ButtonBinding { Component = "IcoDropDown", Method = "ClickIco" });
        drop.AddComponent<IcoDropDown>();

        t.Tap(knife.GameObject, 0.1f);
        // ClickUI records that the finger was on the interface, and the knife must then stay where
        // it is although it is within reach.
        Assert.True(knife.ClickUI);
        Assert.True(knife.GameObject.ActiveSelf);
        // The drop button itself did its job: the hand is emptied, the drop is pending.
        Assert.Equal("", VariblesGlobal.SelectObject);
        Assert.Equal(1, VariblesGlobal.ActionDropDown);
    }

    [Fact]
    public void CollectablesCountAndGo()
    {
        using var t = Setup(out _);
        // The label has to exist before the tap, as the test also checks that the new count is
        // written into it.
        var label = t.World.Create("IcoBulletText", t.World.Find("Canvas"));
        label.AddComponent<UiRect>();
        var text = label.AddComponent<UiText>();
        var battery = t.AddTouchable<Battery>("Battery1", new Vector3(0, 0, 1.5f));
        t.Tap(battery.GameObject);
        t.Frames(1);
        Assert.Equal(1, VariblesGlobal.Ammo);
        Assert.Equal("1", text.Text);
        // Unlike the tools, which are hidden and can come back, a battery is destroyed once it is
        // counted.
        Assert.True(battery.GameObject.IsDestroyed);
        Assert.Equal(VariblesGlobalText.Text2, VariblesGlobal.infoboxText);
        Assert.NotNull(t.World.Find("infobox"));
    }

    /// <summary>
    /// The message depends on the count before the tap: 0 and 1 each have their own, while 2 still
    /// raises the count to 3 but opens no box.
    /// </summary>
    [Theory]
    [InlineData(0, "You found the first part of the stun gun.")]
    [InlineData(1, "You found the second part of the stun gun. Assemble it it on the workbench.")]
    [InlineData(2, null)]
    public void StunGunPartsTellWhichPartWasFound(int foundBefore, string? message)
    {
        using var t = Setup(out _);
        VariblesGlobal.PartPistol = foundBefore;
        var part = t.AddTouchable<PartPistol>("PartPistol1", new Vector3(0, 0, 1.5f));
        t.Tap(part.GameObject);
        Assert.Equal(foundBefore + 1, VariblesGlobal.PartPistol);
        if (message == null) Assert.Null(t.World.Find("infobox"));
        else Assert.Equal(message, VariblesGlobal.infoboxText);
    }

    [Fact]
    public void StunGunMessageOnlyOnTheFirstPickUp()
    {
        using var t = Setup(out _);
        var gun = t.AddTouchable<Pistol>("gm_Pistol", new Vector3(0, 0, 1.5f));
        t.Tap(gun.GameObject);
        Assert.Equal(VariblesGlobalText.Text3, VariblesGlobal.infoboxText);
        Component.DestroyObject(t.World.Find("infobox"));
        // Clearing the old text first means that an empty string at the end proves the second
        // pick-up wrote nothing. The emptied hand does the same for the Pistol check.
        VariblesGlobal.infoboxText = "";
        VariblesGlobal.SelectObject = "";
        gun.GameObject.SetActive(true);
        t.Tap(gun.GameObject);
        Assert.Equal("Pistol", VariblesGlobal.SelectObject);
        Assert.Equal("", VariblesGlobal.infoboxText);
    }

    [Fact]
    public void BigMeatWantsTheKnifeAndDropsTheSmallPieceBelowIt()
    {
        using var t = Setup(out _);
        var big = t.AddTouchable<meatbig>("meatbig", new Vector3(0, 0.5f, 2f));
        var small = t.World.Create("gm_meat");
        // A far-off marker position: while the small piece is still there, the tap has not moved
        // it.
        small.Position = new Vector3(9, 9, 9);
        t.Tap(big.GameObject);
        Assert.Equal(VariblesGlobalText.Text49, VariblesGlobal.infoboxText);
        Assert.Equal(new Vector3(9, 9, 9), small.Position);

        Component.DestroyObject(t.World.Find("infobox"));
        VariblesGlobal.SelectObject = "Knife";
        t.Tap(big.GameObject);
        // The piece lands one unit below the big one: height 0.5 becomes -0.5, with X and Z
        // unchanged. The knife is not used up.
        Assert.Equal(new Vector3(0, -0.5f, 2f), small.Position);
        Assert.Equal("Knife", VariblesGlobal.SelectObject);
    }
}
