using Revude.Desktop;
using Box = Revude.Desktop.PictureCells.Box;

namespace Revude.Tests.Desktop;

public sealed class PictureCellsTests
{
    /// <summary>A premultiplied RGBA picture, rows bottom-up as a render texture reads back, with the given pixels (x, y from the top) covered.</summary>
    static byte[] Picture(int width, int height, params (int x, int y, byte r, byte g, byte b, byte a)[] pixels)
    {
        var data = new byte[width * height * 4];
        foreach (var p in pixels)
        {
            int i = ((height - 1 - p.y) * width + p.x) * 4;
            (data[i], data[i + 1], data[i + 2], data[i + 3]) = (p.r, p.g, p.b, p.a);
        }
        return data;
    }

    /// <summary>The pixels of a disc of radius <paramref name="r"/> in a picture of 2r + 2 pixels square.</summary>
    static (int x, int y)[] Disc(int r)
        => (from y in Enumerable.Range(0, 2 * r + 2) from x in Enumerable.Range(0, 2 * r + 2)
            where (x - r) * (x - r) + (y - r) * (y - r) <= r * r select (x, y)).ToArray();

    public static TheoryData<int, int, (int x, int y)[]> Shapes => new()
    {
        // Scattered pixels, an edge cell cut short by the picture's size, a bar four cells tall,
        // the corners of a box, a disc (a HUD button), two marks far apart either way.
        { 14, 11, [(0, 0), (5, 1), (13, 10), (6, 9), (9, 5)] },
        { 7, 5, [(6, 4)] },
        { 16, 16, [(4, 0), (5, 7), (6, 9), (7, 15)] },
        { 12, 12, [(0, 0), (11, 0), (0, 11), (11, 11), (5, 5)] },
        { 98, 98, Disc(48) },
        { 400, 300, [(0, 0), (399, 1), (2, 299), (200, 150)] },
    };

    static int Cost(IEnumerable<Box> rects) => rects.Sum(r => PictureCells.RectPixels + r.Width * r.Height);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheRectanglesCoverEveryCellThatHoldsCoverageOnceAndCostNoMoreThanTheBoxOrARectanglePerRow(int width, int height, (int x, int y)[] covered)
    {
        var picture = Picture(width, height, covered.Select(c => (c.x, c.y, (byte)10, (byte)20, (byte)30, (byte)40)).ToArray());
        var rects = new List<Box>();
        var pixels = new PictureCells().Cut(picture, width, height, rects, out var bounds);

        const int cell = PictureCells.Cell;
        var used = new HashSet<(int, int)>(covered.Select(c => (c.x / cell, c.y / cell)));
        var seen = new int[width, height];
        foreach (var r in rects)
        {
            Assert.True(r.Width > 0 && r.Height > 0 && r.X >= bounds.X && r.Y >= bounds.Y && r.Right <= bounds.Right && r.Bottom <= bounds.Bottom);
            for (int y = r.Y; y < r.Bottom; y++)
                for (int x = r.X; x < r.Right; x++) seen[x, y]++;
        }
        // A pixel drawn twice would blend twice.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Assert.Equal(used.Contains((x / cell, y / cell)) ? 1 : Math.Min(seen[x, y], 1), seen[x, y]);
        Assert.Equal(bounds.Width * bounds.Height * 4, pixels.Length);
        Assert.Equal(covered.Min(c => c.x) / cell * cell, bounds.X);
        Assert.Equal(Math.Min(height, (covered.Max(c => c.y) / cell + 1) * cell), bounds.Bottom);

        // The two plain ways to draw it: its box, or each row of cells from its first covered cell to its last.
        var perRow = used.GroupBy(u => u.Item2).Select(g => new Box(g.Min(u => u.Item1) * cell, g.Key * cell,
            Math.Min(width, (g.Max(u => u.Item1) + 1) * cell) - g.Min(u => u.Item1) * cell, Math.Min(height, (g.Key + 1) * cell) - g.Key * cell));
        Assert.True(Cost(rects) <= Cost([bounds]), $"{Cost(rects)} > box {Cost([bounds])}");
        Assert.True(Cost(rects) <= Cost(perRow), $"{Cost(rects)} > rows {Cost(perRow)}");
    }

    /// <summary>Empty cells between two covered ones, along a row and down a column, that just do not and just do pay for another rectangle.</summary>
    public static TheoryData<int, bool, int> Gaps => new()
    {
        { PictureCells.RectPixels / (PictureCells.Cell * PictureCells.Cell), false, 1 },
        { PictureCells.RectPixels / (PictureCells.Cell * PictureCells.Cell) + 1, false, 2 },
        { PictureCells.RectPixels / (PictureCells.Cell * PictureCells.Cell), true, 1 },
        { PictureCells.RectPixels / (PictureCells.Cell * PictureCells.Cell) + 1, true, 2 },
        { 0, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void TwoCoveredCellsShareARectangleUnlessTheEmptyCellsBetweenThemCostMoreThanAnother(int emptyCells, bool down, int expected)
    {
        const int cell = PictureCells.Cell;
        int far = (emptyCells + 1) * cell + 1;
        var rects = new List<Box>();
        var picture = down ? Picture(4, far + 3, (1, 1, 1, 1, 1, 1), (2, far, 1, 1, 1, 1)) : Picture(far + 3, 4, (1, 1, 1, 1, 1, 1), (far, 2, 1, 1, 1, 1));
        new PictureCells().Cut(picture, down ? 4 : far + 3, down ? far + 3 : 4, rects, out _);
        Assert.Equal(expected, rects.Count);
    }

    [Fact]
    public void ABarOfCellsBecomesOneRectangleAndNothingCoveredBecomesNone()
    {
        var rects = new List<Box>();
        var bar = Enumerable.Range(0, 16).Select(y => (5, y, (byte)1, (byte)1, (byte)1, (byte)1)).ToArray();
        new PictureCells().Cut(Picture(12, 16, bar), 12, 16, rects, out _);
        Assert.Equal([new Box(4, 0, 4, 16)], rects);

        var empty = new PictureCells().Cut(Picture(12, 16), 12, 16, rects, out var bounds);
        Assert.Empty(rects);
        Assert.True(empty.IsEmpty);
        Assert.Equal(default, bounds);
    }

    [Fact]
    public void PixelsComeOutTopDownWithStraightAlphaThatBlendsBackToTheBakedColour()
    {
        // One cutter for all, after a picture covered all over: nothing of an earlier cut shows through.
        var cutter = new PictureCells();
        var full = Enumerable.Range(0, 64).Select(i => (i % 8, i / 8, (byte)255, (byte)255, (byte)255, (byte)255)).ToArray();
        cutter.Cut(Picture(8, 8, full), 8, 8, new List<Box>(), out _);
        // Every colour at every coverage: c·a blended straight lands within half a step of the premultiplied value.
        for (int a = 1; a < 256; a += 3)
            for (int c = 0; c <= a; c += 5)
            {
                var rects = new List<Box>();
                var pixels = cutter.Cut(Picture(4, 8, (1, 1, (byte)c, (byte)(a - c), 0, (byte)a)), 4, 8, rects, out var bounds);
                Assert.Equal(new Box(0, 0, 4, 4), bounds);
                int i = (1 * 4 + 1) * 4;
                Assert.Equal(a, pixels[i + 3]);
                Assert.InRange(pixels[i] * a / 255.0, c - 0.5, c + 0.5);
                Assert.InRange(pixels[i + 1] * a / 255.0, a - c - 0.5, a - c + 0.5);
                Assert.Equal(0, pixels[3]);
            }
    }
}
