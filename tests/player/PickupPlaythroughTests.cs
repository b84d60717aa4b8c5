using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Player;

/// <summary>Picking up, swapping and dropping things in the real chapter-1 house, with scripted touches.</summary>
public class PickupPlaythroughTests
{
    static GameTestWorld Chapter1()
    {
        var t = new GameTestWorld("game");
        // Ghost mode: the old people walk the house but never see the player, so nothing interrupts.
        VariblesGlobal.GameMode = 0;
        t.Frames(5);
        return t;
    }

    static Vector3 Impulse(GameTestWorld t) => t.World.Find("FPSimpulse")!.Position;

    [Fact]
    public void TakeSwapAndDropTools()
    {
        using var t = Chapter1();
        t.Play("""[ { "at": 0, "approach": "gm_axe" }, { "at": 3, "tap": "gm_axe" } ]""");
        Assert.Equal("Axe", VariblesGlobal.SelectObject);
        Assert.Null(t.World.Find("gm_axe"));
        Assert.True(t.World.FindIncludingHidden("FPS_axe")!.ActiveInHierarchy);
        Assert.NotNull(t.World.Find("IcoDropDown"));

        t.Play("""[ { "at": 0, "approach": "gm_crowbar" }, { "at": 3, "tap": "gm_crowbar" } ]""");
        Assert.Equal("Crowbar", VariblesGlobal.SelectObject);
        var axe = t.World.Find("gm_axe");
        Assert.NotNull(axe);
        Assert.True(Vector3.Distance(axe!.Position, Impulse(t) + new Vector3(0.6f, 0, 0)) < 0.05f);
        Assert.False(t.World.FindIncludingHidden("FPS_axe")!.ActiveInHierarchy);
        Assert.True(t.World.FindIncludingHidden("FPS_crowbar")!.ActiveInHierarchy);

        t.Play("""[ { "at": 0, "press": "IcoDropDown" } ]""");
        Assert.Equal("", VariblesGlobal.SelectObject);
        var crowbar = t.World.Find("gm_crowbar");
        Assert.NotNull(crowbar);
        Assert.True(Vector3.Distance(crowbar!.Position, Impulse(t) + new Vector3(0.6f, 0, 0.3f)) < 0.05f);
        Assert.Null(t.World.Find("IcoDropDown"));
        Assert.False(t.World.FindIncludingHidden("FPSHand2")!.ActiveSelf);
    }

    [Fact]
    public void BatteriesAndDrinksAreCountedAndADrinkIsDrunk()
    {
        using var t = Chapter1();
        t.Play("""[ { "at": 0, "approach": "Battery1" }, { "at": 3, "tap": "Battery1" } ]""");
        Assert.Equal(1, VariblesGlobal.Ammo);
        Assert.Null(t.World.Find("Battery1"));
        Component.DestroyObject(t.World.Find("infobox"));
        t.Frames(1);

        t.Play("""[ { "at": 0, "approach": "EnergyDrink1" }, { "at": 3, "tap": "EnergyDrink1" } ]""");
        Assert.Equal(1, VariblesGlobal.BankaEnergy);
        Assert.NotNull(t.World.Find("IcoBankaEnergy"));
        Assert.Equal("1", t.World.Find("TextBankaEnergy")!.GetComponent<UiText>()!.Text);

        t.Play("""[ { "at": 0, "press": "IcoBankaEnergy" } ]""");
        Assert.Equal(0, VariblesGlobal.BankaEnergy);
        Assert.True(VariblesGlobal.BankaEnergyTime > 59f);
        Assert.Equal(2f, VariblesGlobal.EnergySpeed);
        Assert.Null(t.World.Find("IcoBankaEnergy"));
    }

    [Fact]
    public void HideInTheWardrobeAndComeOut()
    {
        using var t = Chapter1();
        t.Play("""[ { "at": 0, "approach": "WardrobeBoy" }, { "at": 3, "tap": "WardrobeBoy" } ]""");
        Assert.Equal(1, VariblesGlobal.PlayerHide);
        Assert.Equal("WardrobeBoyView", t.World.RenderingCamera!.GameObject.Name);
        var where = t.World.Find("FPSController")!.Position;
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
        using var t = Chapter1();
        var body = t.World.Find("FPSController")!;
        var start = body.Position;
        t.Play("""[ { "at": 0, "axis": [0, 1], "for": 30 } ]""");
        float walked = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(body.Position.X, body.Position.Z));
        Assert.InRange(walked, 0.5f, 2.3f); // half a second at 4 units per second, unless a wall is close

        float yaw = body.EulerAngles.Y;
        t.Play("""[ { "at": 0, "look": [100, 0] } ]""");
        float turned = MathUtil.Wrap360(body.EulerAngles.Y - yaw);
        Assert.InRange(turned, 38f, 42f); // 100 pixels at sensitivity 0.4

        t.Play("""[ { "at": 0, "press": "IcoDown" } ]""");
        Assert.False(VariblesGlobal.PositionUP);
        Assert.NotNull(t.World.Find("IcoUp"));
        t.Play("""[ { "at": 0, "press": "IcoUp" } ]""");
        Assert.True(VariblesGlobal.PositionUP);
    }
}
