using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Player;

/// <summary>
/// A frame of play allocates nothing once the chapter has run a while: garbage made every frame
/// brings the collector's pauses into the walk.
/// </summary>
public class SteadyFrameTests
{
    [Fact]
    public void WalkingChapter1WithBothOldPeopleHuntingAllocatesNothingPerFrame()
    {
        using var t = GameTestWorld.Chapter1(mode: 0, skipIntro: true);
        // A caption coming or going writes its new line, once per change: not what is counted here.
        GameSettings.Captions = false;
        var player = t.Get("FPSController");
        var input = t.World.Input;
        float walked = 0f;
        // Back and forth from the boy's room, turning as he goes; both old people sent after him.
        void Frame(int i)
        {
            input.SetAxis("Vertical", i / 90 % 2 == 0 ? 1f : -1f);
            input.SetAxis("LookHorizontal", i / 45 % 2 == 0 ? 0.3f : -0.3f);
            HumanMa.PositionGo = player.Position;
            HumanPa.PositionGo = player.Position;
            var from = player.Position;
            t.World.Step(GameTestWorld.Frame);
            walked += Vector3.Distance(from, player.Position);
        }
        for (int i = 0; i < 720; i++) Frame(i);
        walked = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 360; i++) Frame(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(walked > 3f, $"the player walked only {walked:F1} m");
        Assert.Equal(0, bytes);
    }
}
