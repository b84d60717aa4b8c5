/*
 * Checks the on-screen controls: where the icons lie, the message box, the shooting, drink and
 * present buttons, hiding in a cabinet, the camera warning and looking with a stick. Most tests
 * start from Setup, a bare world with a player, and create the one control they need. The layout
 * and present tests load the whole HUD, and the stick test runs in the first chapter. State passes
 * through the static VariblesGlobal fields, which the tests write before an action and read after
 * it.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude.Tests.Player;

public class HudTests
{
    /// <summary>
    /// The texts are filled before the first frame, so that messages compared later are in English.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static GameTestWorld Setup()
    {
        var t = new GameTestWorld();
        VariblesGlobalText.Fill("English");
        t.AddPlayer(Vector3.Zero);
        t.Frames(1);
        return t;
    }

    /// <summary>What an image draws: an icon fills the middle square of its rectangle.</summary>
    static RectF Drawn(GameObject o)
    {
        var r = o.GetComponent<UiRect>()!.ScreenRect;
        if (o.GetComponent<UiImage>() is not { } image || !image.Sprite.StartsWith("icon:", StringComparison.Ordinal)) return r;
        // A rectangle of 100 by 40 gives a side of 40, moved 30 to the right, so the empty ends of
        // a wide icon don't count as overlap. Texts and other images keep their full rectangle.
        float side = MathF.Min(r.Width, r.Height);
        return new RectF(r.X + (r.Width - side) / 2f, r.Y + (r.Height - side) / 2f, side, side);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void TheCountersAndTopIconsLieClearOfEachOtherAndOfTheMessageBox()
    {
        // Everything of the top rows on screen at once: the stun gun's charge in hand, the present
        // of an online player, a message.
        using var t = new GameTestWorld();
        var hud = t.World.Instantiate("UI/HUD")!;
        t.World.Instantiate(InfoBox.Template, hud);
        // No frame is run in this test, so the layout is asked for directly before the rectangles
        // are read.
        t.World.Ui.Layout();
        string[] items = { "IcoSkull", "IcoSkullText", "IcoBullet", "IcoBulletText", "IcoPresent", "IcoSetup", InfoBox.ObjectName };
        var drawn = items.Select(n => (Name: n, Rect: Drawn(hud.FindDescendant(n)!))).ToList();
        foreach (var a in drawn)
            foreach (var b in drawn)
                if (string.CompareOrdinal(a.Name, b.Name) < 0)
                    Assert.False(Overlap(a.Rect, b.Rect), $"{a.Name} and {b.Name} overlap");
    }

    [Fact]
    public void InfoBoxShowsOneMessageAtATimeAndGoesAfterFiveSeconds()
    {
        using var t = Setup();
        Assert.True(InfoBox.Show(t.World, "first"));
        // While a box is up, Show refuses the new message and returns false. The second text is
        // dropped, not queued, as the check for \"first\" after the next frame shows.
        Assert.False(InfoBox.Show(t.World, "second"));
        t.Frames(1);
        Assert.Equal("first", t.World.Find("infoboxText")!.GetComponent<UiText>()!.Text);
        Assert.Same(t.World.Find("Canvas"), t.World.Find("infobox")!.Parent);
        // One frame and 4.9 seconds stay just below the limit of five seconds; another 0.2 goes
        // past it.
        t.Seconds(4.9f);
        Assert.NotNull(t.World.Find("infobox"));
        t.Seconds(0.2f);
        Assert.Null(t.World.Find("infobox"));
        Assert.True(InfoBox.Show(t.World, "third"));
        t.Frames(1);
        Assert.Equal("third", t.World.Find("infoboxText")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void ShootingUsesChargesAndSaysSoWhenEmpty()
    {
        using var t = Setup();
        var gun = t.World.Create("IcoShoot").AddComponent<IcoShoot>();
        var bulletPos = t.World.Create("BulletPos");
        bulletPos.Position = new Vector3(0, 1, 1);
        t.Frames(1);

        // A hidden player can't shoot, and the button must not complain about bullets either.
        VariblesGlobal.PlayerHide = 1;
        gun.Shoot();
        Assert.Null(t.World.Find("infobox"));

        VariblesGlobal.PlayerHide = 0;
        // With one charge the first shot brings Ammo to 0 and makes a bullet. The second finds
        // none left and only shows the message.
        VariblesGlobal.Ammo = 1;
        gun.Shoot();
        Assert.Equal(0, VariblesGlobal.Ammo);
        Assert.NotNull(t.World.Find("bullet"));
        Assert.Null(t.World.Find("infobox"));

        gun.Shoot();
        Assert.Equal("No more bullets.", VariblesGlobal.infoboxText);
        Assert.NotNull(t.World.Find("infobox"));
    }

    [Fact]
    public void DrinkWorksOnceAtATimeAndTheLastOneRemovesTheButton()
    {
        using var t = Setup();
        VariblesGlobal.BankaEnergy = 2;
        var button = t.World.Instantiate("UI/IcoBankaEnergy", t.World.Find("Canvas")!)!;
        t.Frames(1);
        var drink = button.GetComponent<IcoBankaEnergy>()!;
        Assert.Equal("2", t.World.Find("TextBankaEnergy")!.GetComponent<UiText>()!.Text);
        drink.StartEnergy();
        Assert.Equal(60f, VariblesGlobal.BankaEnergyTime);
        Assert.Equal(1, VariblesGlobal.BankaEnergy);
        t.Frames(1);
        // Taken after the first drink, so that the second call can be shown to add no sound while
        // the effect is still running.
        int sounds = t.World.Objects.Count(o => o.Name == "SoundDrink");
        drink.StartEnergy();
        Assert.Equal(1, VariblesGlobal.BankaEnergy);
        Assert.Equal(sounds, t.World.Objects.Count(o => o.Name == "SoundDrink"));
        // Clearing the timer stands for the first drink wearing off, without waiting a minute. The
        // next call may then take the last drink, and the button goes with it.
        VariblesGlobal.BankaEnergyTime = 0f;
        drink.StartEnergy();
        t.Frames(1);
        Assert.Equal(0, VariblesGlobal.BankaEnergy);
        Assert.True(button.IsDestroyed);
    }

    /// <summary>
    /// Either of the first two flags alone is enough to refuse. The dog's flag alone is not, as the
    /// last row shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 0, 0, false)]
    [InlineData(0, 1, 0, false)]
    [InlineData(0, 0, 1, true)]
    public void HidingIsRefusedWhileTheOldPeopleSeeYou(int maSee, int paSee, int dogSee, bool hides)
    {
        using var t = Setup();
        var cabinet = t.AddTouchable<CameraHide>("Wardrobe", new Vector3(0, 0.5f, 2f));
        var cabCam = t.World.Create("WardrobeCam", cabinet.GameObject).AddComponent<Engine.Rendering.Camera>();
        cabCam.Depth = 5;
        cabinet.Cam = cabCam;
        t.Frames(1);
        // The cabinet's camera must be off after its first frame, or finding it on after the tap
        // would prove nothing.
        Assert.False(cabCam.Enabled);
        VariblesGlobal.MaSee = maSee; VariblesGlobal.PaSee = paSee; VariblesGlobal.DogSee = dogSee;
        t.Tap(cabinet.GameObject);
        Assert.Equal(hides ? 1 : 0, VariblesGlobal.PlayerHide);
        Assert.Equal(hides, cabCam.Enabled);
        // Refused cases end here, with the message as the only result. The rest of the test is
        // about leaving the cabinet again.
        if (!hides) { Assert.Equal(VariblesGlobalText.Text4, VariblesGlobal.infoboxText); return; }

        t.Frames(1);
        var leave = t.World.Find("icoShowMe")!;
        // Like the HUD's other buttons it names the key that does the same.
        Assert.Equal("E", leave.FindDescendant("KeyLeave")?.GetComponent<UiText>()?.Text);
        Assert.Same(t.World.RenderingCamera, cabCam);
        leave.GetComponent<ShowMe>()!.ShowMePls();
        t.Frames(1);
        Assert.Equal(0, VariblesGlobal.PlayerHide);
        Assert.False(cabCam.Enabled);
        Assert.True(leave.IsDestroyed);
    }

    [Fact]
    public void LongPressOnACabinetDoesNotHide()
    {
        using var t = Setup();
        var cabinet = t.AddTouchable<CameraHide>("Wardrobe", new Vector3(0, 0.5f, 2f));
        // Holding for half a second is too long to count as a tap.
        t.Tap(cabinet.GameObject, 0.5f);
        Assert.Equal(0, VariblesGlobal.PlayerHide);
    }

    [Fact]
    public void CameraWarningPulsesBetween140And180()
    {
        using var t = Setup();
        var icon = t.World.Instantiate("UI/IcoCamera", t.World.Find("Canvas")!)!;
        var pulse = icon.GetComponent<IcoCamera>()!;
        // The starting values lie outside any real size, so the first frame replaces both.
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < 600; i++)
        {
            t.Frames(1);
            min = MathF.Min(min, pulse.Size);
            max = MathF.Max(max, pulse.Size);
        }
        // The size moves in steps and may stop a little short of a turning point or pass it, so
        // each end is allowed 2 either way.
        Assert.InRange(min, 138f, 142f);
        Assert.InRange(max, 178f, 182f);
        // The icon shows the size from the start of the frame's step.
        Assert.Equal(pulse.Size - pulse.SizePlus, icon.GetComponent<UiRect>()!.SizeDelta.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePresentGivesOneEnergyDrinkAndGoes(bool byKey)
    {
        using var t = new GameTestWorld();
        VariblesGlobalText.Fill("English");
        t.AddPlayer(Vector3.Zero).AddComponent<FirstPersonController>();
        var hud = t.World.Instantiate("UI/HUD")!;
        var present = hud.FindDescendant("IcoPresent")!.GetComponent<UiButton>()!;
        if (byKey)
        {
            // The key goes down in the first frame, before the offline check takes the present away.
            t.Play("""[ { "at": 0, "key": "G" }, { "at": 3, "key": "G" } ]""", settleFrames: 1);
        }
        else
        {
            // The second click must give nothing more: the drink count is still 1 at the end. The
            // key variant presses twice for the same reason.
            present.Click();
            present.Click();
        }
        t.Frames(1);
        Assert.Equal(1, VariblesGlobal.BankaEnergy);
        Assert.NotNull(t.World.Find("IcoBankaEnergy"));
        Assert.Null(t.World.Find("IcoPresent"));
        Assert.Equal(VariblesGlobalText.Text57, t.World.Find("infoboxText")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void AStickLooksAroundAtItsSpeedButNotInThePause()
    {
        using var t = GameTestWorld.Chapter1(skipIntro: true);
        var body = t.World.Find("FPSController")!;
        var pause = t.World.FindComponent<PausePanel>()!;
        float Yaw() => body.EulerAngles.Y;

        pause.Open();
        t.Frames(1);
        float before = Yaw();
        // The axis stays at full from here until it is set back to 0, so the same held stick is
        // ignored in the pause and turns the view after it.
        t.World.Input.SetAxis("LookHorizontal", 1f);
        t.Frames(30);
        Assert.Equal(before, Yaw(), 3);

        pause.Resume();
        // The yaw is read again one frame after resuming, so that only the 30 frames that follow
        // are measured.
        t.Frames(1);
        before = Yaw();
        t.Frames(30);
        t.World.Input.SetAxis("LookHorizontal", 0f);
        // The remainder folds the difference into -180 to 180, so passing 0 does no harm: from 350
        // to 80 is -270, which becomes 90.
        float turned = MathF.Abs(MathF.IEEERemainder(Yaw() - before, 360f));
        // Half a second at 450 pixels a second and the default sensitivity of 0.4 turns 90 degrees.
        Assert.InRange(turned, 80f, 100f);
    }

    [Fact]
    public void PresentIconGoesWithoutAConnection()
    {
        using var t = Setup();
        var icon = t.World.Create("IcoPresent");
        icon.AddComponent<IcoPresent>();
        // The test world has no connection, so a few frames are enough for the icon to remove
        // itself.
        t.Frames(3);
        Assert.True(icon.IsDestroyed);
    }
}
