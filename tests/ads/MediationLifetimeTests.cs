/*
 * Checks how long the static AdsManager.instance lasts, across a scene load and across worlds.
 * Each test instantiates the ads prefab and steps a frame before reading the static.
 */
using Revude.Engine;

namespace Revude.Tests.Ads;

/// <summary>The mediation object lives for the whole run and is nobody's once its world is gone.</summary>
public class MediationLifetimeTests
{
    [Fact]
    public void TheMediationObjectOfTheFirstSceneOutlivesSceneLoads()
    {
        using var t = new GameTestWorld("main");
        var ads = t.World.Instantiate("Ads/AdsManager");
        Assert.NotNull(ads);
        t.Frames(1);
        var manager = AdsManager.instance;
        Assert.NotNull(manager);
        Assert.Same(ads, manager.GameObject);

        t.World.Scenes.Load("badend");
        t.Frames(2);
        Assert.Equal("badend", t.World.Scenes.ActiveName);
        Assert.Same(manager, AdsManager.instance);
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void AChapterStartedDirectlyHasNoMediationObject()
    {
        // The block disposes the first world before the second one is built, so a manager left
        // behind in the static would show at the null check below.
        using (var first = new GameTestWorld("main"))
        {
            first.World.Instantiate("Ads/AdsManager");
            first.Frames(1);
            Assert.NotNull(AdsManager.instance);
        }
        using var t = new GameTestWorld("main");
        Assert.Null(AdsManager.instance);
        AdsManager.instance?.ShowInterstitialAd(false);
    }
}
