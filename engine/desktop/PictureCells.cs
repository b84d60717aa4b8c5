// Cuts a kept HUD picture down to the rectangles worth drawing. Most of a text's or an icon's box
// is empty, and a software rasteriser shades and blends every pixel of a quad whether it shows
// anything or not; but it also sets up every quad on the main thread, which costs as much as
// hundreds of pixels shaded by its threads. The picture's coverage is found in 4x4 cells (the
// blocks such a rasteriser shades at once), and its rows of cells are then grouped into bands,
// and a band split at wide empty columns, wherever the pixels saved outweigh another quad.
namespace Revude.Desktop;

public sealed class PictureCells
{
    /// <summary>Side of a cell in pixels; the picture's box starts on a multiple of it on the screen.</summary>
    public const int Cell = 4;
    /// <summary>What one more rectangle costs, in pixels drawn: setting up a quad takes the rasteriser's main thread about half a microsecond, its threads share the pixels at about a nanosecond each.</summary>
    public const int RectPixels = 512;
    const int CellArea = Cell * Cell;

    // Kept between pictures: a picture is cut in the frame after it was drawn, and the frames
    // of a steady HUD should not feed the collector.
    bool[] used = [];
    byte[] pixels = [];
    int[] first = [], last = [], cost = [], start = [];

    /// <summary>A rectangle of whole pixels, y downwards.</summary>
    public readonly record struct Box(int X, int Y, int Width, int Height)
    {
        public int Right => X + Width;
        public int Bottom => Y + Height;
    }

    /// <summary>
    /// From a picture drawn with premultiplied alpha (RGBA rows stored bottom-up, as a render
    /// texture holds them) finds the cells that hold any coverage: <paramref name="bounds"/> is
    /// their box, <paramref name="rects"/> (picture pixels, y down, none overlapping) covers each of
    /// those cells once and empty cells only where another rectangle would cost more, and the
    /// result is the bounds' pixels top-down with straight alpha, so that they blend as the rest of
    /// the HUD does, valid until the next cut. Empty when nothing shows.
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

    /// <summary>
    /// The used cells as rectangles: the rows of cells split into bands of the least cost (a band
    /// spans its rows' used cells from the leftmost to the rightmost), each band then split at
    /// the empty columns wide enough to pay for another rectangle.
    /// </summary>
    void Runs(int cols, int minR, int maxR, int width, int height, List<Box> rects)
    {
        int rows = maxR - minR + 1;
        if (first.Length < rows + 1)
        {
            first = new int[rows + 1];
            last = new int[rows + 1];
            cost = new int[rows + 1];
            start = new int[rows + 1];
        }
        for (int r = 0; r < rows; r++)
        {
            first[r] = cols;
            last[r] = -1;
            for (int c = 0; c < cols; c++)
            {
                if (!used[(minR + r) * cols + c]) continue;
                first[r] = Math.Min(first[r], c);
                last[r] = c;
            }
        }
        // cost[e]: the cheapest drawing of the first e rows; start[e]: where its last band begins.
        cost[0] = 0;
        for (int e = 1; e <= rows; e++)
        {
            cost[e] = int.MaxValue;
            int lo = cols, hi = -1;
            for (int b = e - 1; b >= 0; b--)
            {
                lo = Math.Min(lo, first[b]);
                hi = Math.Max(hi, last[b]);
                // As drawn: the picture's edge cuts its last cells short. Of two that cost the same, the fewer rectangles.
                int band = hi < 0 ? 0 : RectPixels + (Math.Min((hi + 1) * Cell, width) - lo * Cell) * (Math.Min((minR + e) * Cell, height) - (minR + b) * Cell);
                if (cost[b] + band > cost[e]) continue;
                cost[e] = cost[b] + band;
                start[e] = b;
            }
        }
        for (int e = rows; e > 0; e = start[e]) Band(cols, minR + start[e], minR + e - 1, width, height, rects);
    }

    /// <summary>Rows <paramref name="top"/> to <paramref name="bottom"/> of cells as rectangles, split where the empty columns between them are worth another rectangle.</summary>
    void Band(int cols, int top, int bottom, int width, int height, List<Box> rects)
    {
        int rows = bottom - top + 1;
        int runStart = -1, runEnd = -1, gap = 0;
        for (int c = 0; c < cols; c++)
        {
            bool any = false;
            for (int r = top; r <= bottom && !any; r++) any = used[r * cols + c];
            if (!any)
            {
                gap++;
                continue;
            }
            if (runStart >= 0 && gap * rows * CellArea > RectPixels)
            {
                rects.Add(Clip(new Box(runStart * Cell, top * Cell, (runEnd - runStart + 1) * Cell, rows * Cell), width, height));
                runStart = -1;
            }
            if (runStart < 0) runStart = c;
            runEnd = c;
            gap = 0;
        }
        if (runStart >= 0) rects.Add(Clip(new Box(runStart * Cell, top * Cell, (runEnd - runStart + 1) * Cell, rows * Cell), width, height));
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
