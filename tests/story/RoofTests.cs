using System.Numerics;
using Revude.Engine;

namespace Revude.Tests.Story;

/// <summary>The two planks of a pitched roof in the ending scenes meet in a ridge, never in a trough.</summary>
public class RoofTests
{
    [Theory]
    [InlineData("badend")]
    [InlineData("final")]
    public void EachPairOfRoofPlanksRisesTowardsTheOther(string scene)
    {
        using var t = new GameTestWorld(scene);
        int pairs = 0;
        foreach (var a in t.World.Objects.Where(o => o.Name.EndsWith("RoofA", StringComparison.Ordinal)).ToList())
        {
            var b = t.World.Find(a.Name[..^1] + "B");
            Assert.NotNull(b);
            foreach (var (plank, other) in new[] { (a, b!), (b!, a) })
            {
                // The plank's two long edges along its local depth: the higher one is the ridge side.
                var e1 = plank.TransformPoint(new Vector3(0, 0, 1));
                var e2 = plank.TransformPoint(new Vector3(0, 0, -1));
                var (high, low) = e1.Y > e2.Y ? (e1, e2) : (e2, e1);
                Assert.True(Vector3.Distance(high, other.Position) < Vector3.Distance(low, other.Position),
                    $"{scene}: {plank.Name} slopes up away from {other.Name}");
            }
            pairs++;
        }
        Assert.True(pairs > 0);
    }
}
