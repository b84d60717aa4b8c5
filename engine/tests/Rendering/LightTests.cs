using System.Numerics;
using Revude.Engine.Rendering;

namespace Revude.Engine.Tests.Rendering;

public class LightTests
{
    /// <summary>A lamp wavers the same way in every run and keeps its waver when carried, while two lamps of one name waver apart.</summary>
    [Fact]
    public void A_lamps_flicker_seed_is_the_same_in_every_world_and_its_own()
    {
        int[] Seeds()
        {
            using var t = new TestWorld();
            var seeds = new int[3];
            for (int i = 0; i < 3; i++)
            {
                var o = t.World.Create("Lamp");
                o.Position = new Vector3(i * 2.5f, 2f, -4f);
                seeds[i] = o.AddComponent<Light>().FlickerSeed;
                o.Position += new Vector3(0f, 0f, 30f);
                Assert.Equal(seeds[i], o.GetComponent<Light>()!.FlickerSeed);
            }
            return seeds;
        }

        var first = Seeds();
        Assert.Equal(first, Seeds());
        Assert.Equal(3, first.Distinct().Count());
    }
}
