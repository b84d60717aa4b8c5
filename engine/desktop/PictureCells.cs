// Cuts a kept HUD picture down to the pixels it covers. Most of a text's or an icon's box is
// empty, and a software rasteriser shades and blends every pixel of a quad whether it shows
// anything or not; the picture is drawn as the rectangles of its 4x4 cells that hold any
// coverage instead. Cells of four match the blocks such a rasteriser shades at once, so a cell
// kept costs no more than the pixels it holds.
namespace Revude.Desktop;

public sealed class PictureCells
{
    /// <summary>Side of a cell in pixels; the picture's box starts on a multiple of it on the screen.</summary>
    public const int Cell = 4;
    /// <summary>Empty cells between two runs of a row drawn with them rather than as a rectangle of their own: a quad costs its edges.</summary>
    public const int GapCells = 3;

    // Kept between pictures: a picture is cut in the frame after it was drawn, and the frames
    // of a steady HUD should not feed the collector.
    bool[] used = [];
    byte[] pixels = [];
    List<int> reaching = new(), next = new();

    /// <summary>A rectangle of whole pixels, y downwards.</summary>
    public readonly record struct Box(int X, int Y, int Width, int Height)
    {
        public int Right => X + Width;
        public int Bottom => Y + Height;
    }

    /// <summary>
    /// From a picture drawn with premultiplied alpha (RGBA rows stored bottom-up, as a render
    /// texture holds them) finds the cells that hold any coverage: <paramref name="bounds"/> is
    /// their box, <paramref name="rects"/> (picture pixels, y down) covers exactly those cells, and
    /// the result is the bounds' pixels top-down with straight alpha, so that they blend as the
    /// rest of the HUD does, valid until the next cut. Empty when nothing shows.
    /// </summary>
    public ReadOnlySpan<byte> Cut(ReadOnlySpan<byte> bottomUp, int width, int height, List<Box> rects, out Box bounds)
    {
        rects.Clear();
        bounds = default;
        int cols = (width + Cell - 1) / Cell, rows = (height + Cell - 1) / Cell;
        if (used.Length < cols * rows) used = new bool[cols * rows];
        Array.Clear(used, 0, cols * rows);
        int minC = cols, maxC = -1, minR = rows, maxR = -1;
        for (int y = 0; y < height; y++)
        {
            int row = (height - 1 - y) * width * 4, r = y / Cell;
            for (int x = 0; x < width; x++)
            {
                if (bottomUp[row + x * 4 + 3] == 0) continue;
                int c = x / Cell;
                used[r * cols + c] = true;
                minC = Math.Min(minC, c);
                maxC = Math.Max(maxC, c);
                minR = Math.Min(minR, r);
                maxR = Math.Max(maxR, r);
            }
        }
        if (maxC < 0) return default;
        bounds = Clip(new Box(minC * Cell, minR * Cell, (maxC - minC + 1) * Cell, (maxR - minR + 1) * Cell), width, height);
        Runs(cols, minR, maxR, width, height, rects);
        return Straight(bottomUp, width, height, bounds);
    }

    /// <summary>The used cells as rectangles: a row's runs, each grown down while the rows below repeat it.</summary>
    void Runs(int cols, int minR, int maxR, int width, int height, List<Box> rects)
    {
        reaching.Clear();
        for (int r = minR; r <= maxR; r++)
        {
            next.Clear();
            for (int c = 0; c < cols; c++)
            {
                if (!used[r * cols + c]) continue;
                int start = c;
                while (true)
                {
                    while (c + 1 < cols && used[r * cols + c + 1]) c++;
                    // A short gap costs less drawn empty than as the edges of another rectangle.
                    int empty = 0;
                    while (empty <= GapCells && c + 1 + empty < cols && !used[r * cols + c + 1 + empty]) empty++;
                    if (empty > GapCells || c + 1 + empty >= cols) break;
                    c += empty + 1;
                }
                var run = Clip(new Box(start * Cell, r * Cell, (c - start + 1) * Cell, Cell), width, height);
                int grown = -1;
                foreach (int i in reaching)
                    if (rects[i].X == run.X && rects[i].Width == run.Width) { grown = i; break; }
                if (grown >= 0)
                {
                    rects[grown] = rects[grown] with { Height = run.Bottom - rects[grown].Y };
                    next.Add(grown);
                }
                else
                {
                    next.Add(rects.Count);
                    rects.Add(run);
                }
            }
            (reaching, next) = (next, reaching);
        }
    }

    static Box Clip(Box b, int width, int height) => new(b.X, b.Y, Math.Min(b.Right, width) - b.X, Math.Min(b.Bottom, height) - b.Y);

    /// <summary>The box's pixels, top-down, colour divided by coverage: c·a blended straight gives back what c_premultiplied did, to within one step.</summary>
    ReadOnlySpan<byte> Straight(ReadOnlySpan<byte> bottomUp, int width, int height, Box b)
    {
        int length = b.Width * b.Height * 4;
        if (pixels.Length < length) pixels = new byte[length];
        Array.Clear(pixels, 0, length);
        for (int y = 0; y < b.Height; y++)
        {
            var src = bottomUp.Slice(((height - 1 - (b.Y + y)) * width + b.X) * 4, b.Width * 4);
            var dst = pixels.AsSpan(y * b.Width * 4, b.Width * 4);
            for (int i = 0; i < src.Length; i += 4)
            {
                int a = src[i + 3];
                if (a == 0) continue;
                dst[i] = Unmultiply(src[i], a);
                dst[i + 1] = Unmultiply(src[i + 1], a);
                dst[i + 2] = Unmultiply(src[i + 2], a);
                dst[i + 3] = (byte)a;
            }
        }
        return pixels.AsSpan(0, length);
    }

    static byte Unmultiply(int c, int a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}
