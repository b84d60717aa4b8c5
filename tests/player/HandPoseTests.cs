/*
 * Moves a player's body frame by frame and checks how far the hand under it sways sideways. Swing
 * returns the peak for one run, and the test compares the peaks of standing, walking and a single
 * long jump.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Player;

public class HandPoseTests
{
    /// <summary>Largest sideways offset of the hand from where it rests, over some frames.</summary>
    static float Swing(GameTestWorld t, GameObject hand, int frames, Vector3 perFrame)
    {
        var body = t.World.Find("FPSController")!;
        float most = 0f;
        for (int i = 0; i < frames; i++)
        {
            // The body moves before the frame runs, so that frame already sees the step when the
            // hand is measured.
            body.Position += perFrame;
            t.Frames(1);
            most = MathF.Max(most, MathF.Abs(hand.LocalPosition.X));
        }
        return most;
    }

    [Fact]
    public void TheHandSwingsWithTheStepsButNotWhenThePlayerStandsOrIsCarriedFar()
    {
        using var t = new GameTestWorld();
        var player = t.AddPlayer(Vector3.Zero);
        var hand = t.World.Create("FPSHand2", player);
        hand.AddComponent<Animator>();
        hand.AddComponent<HandPose>();
        t.Frames(30);

        float standing = Swing(t, hand, 120, Vector3.Zero);
        float walking = Swing(t, hand, 120, new Vector3(0, 0, 4f * GameTestWorld.Frame));
        Assert.True(walking > standing * 2f, $"walking swing {walking} against standing {standing}");
        Assert.True(walking < 0.03f, $"the hand swings {walking}, off its grip");

        // These still frames let the walking sway die down; otherwise what is left of it would
        // count towards the teleport's peak.
        t.Frames(120);
        float teleported = Swing(t, hand, 1, new Vector3(30, 0, 0));
        Assert.True(teleported <= standing + 1e-3f, $"a teleport swung the hand by {teleported}");
    }
}
