/*
 * Checks how AtlasShelves hands out room on a page: pictures stay inside and apart, similar
 * heights share a shelf, and space returns once the page is empty.
 */
using Revude.Desktop;

namespace Revude.Tests.Desktop;

public sealed class AtlasShelvesTests
{
    [Fact]
    public void PicturesGetRoomsThatDoNotOverlapUntilThePageIsFull()
    {
        var page = new AtlasShelves(64, 64);
        var placed = new List<(int x, int y, int w, int h)>();
        // The fixed seed gives the same sizes on each run, so a failure can be repeated.
        var rng = new Random(3);
        while (true)
        {
            int w = rng.Next(1, 30), h = rng.Next(1, 20);
            if (!page.TryPlace(w, h, out int x, out int y)) break;
            Assert.True(x >= 0 && y >= 0 && x + w <= 64 && y + h <= 64);
            // Two boxes overlap only if they cross on both axes; touching edges pass because the
            // comparisons are strict.
            foreach (var p in placed) Assert.False(x < p.x + p.w && p.x < x + w && y < p.y + p.h && p.y < y + h, "two pictures overlap");
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count >= 4);
        Assert.Equal(placed.Count, page.Count);
        Assert.False(page.TryPlace(65, 1, out _, out _));
        Assert.False(page.TryPlace(0, 4, out _, out _));
    }

    [Fact]
    public void ThePageComesBackWhenItsLastPictureGoes()
    {
        var page = new AtlasShelves(32, 32);
        Assert.True(page.TryPlace(32, 20, out _, out _));
        Assert.True(page.TryPlace(30, 10, out _, out int y));
        Assert.Equal(20, y);
        Assert.False(page.TryPlace(32, 20, out _, out _));
        page.Remove(32, 20);
        // Removing the first picture is not enough: its 20 rows stay taken while the 30 by 10
        // picture remains.
        Assert.False(page.TryPlace(32, 20, out _, out _));
        page.Remove(30, 10);
        Assert.Equal(0, page.Area);
        Assert.True(page.TryPlace(32, 20, out _, out y));
        Assert.Equal(0, y);
    }

    [Fact]
    public void SimilarHeightsShareAShelfAndASmallPictureLeavesATallShelfAlone()
    {
        var page = new AtlasShelves(256, 256);
        page.TryPlace(40, 30, out _, out int tall);
        page.TryPlace(40, 28, out int x, out int beside);
        Assert.Equal((tall, 40), (beside, x));
        page.TryPlace(10, 6, out _, out int small);
        // The 30-high shelf takes up 32 rows, so the 6-high picture starts a new shelf at 32
        // instead of joining it.
        Assert.Equal(32, small);
    }
}
