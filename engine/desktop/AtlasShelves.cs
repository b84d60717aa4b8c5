// Places rectangles on a page of the HUD's picture atlas in shelves: rows as tall as the first
// picture put in them, filled left to right. Pictures come and go with the screens; a page's
// space comes back when the last picture on it goes.
namespace Revude.Desktop;

public sealed class AtlasShelves(int width, int height)
{
    /// <summary>Sizes are rounded up to this, so pictures a few pixels apart share a shelf.</summary>
    const int Step = 4;

    struct Shelf
    {
        public int Y, Height, Used;
    }

    readonly List<Shelf> shelves = new();
    int top;

    public int Width => width;
    public int Height => height;
    /// <summary>Pictures on the page now.</summary>
    public int Count { get; private set; }
    /// <summary>Pixels those pictures take.</summary>
    public long Area { get; private set; }

    /// <summary>Finds room for <paramref name="w"/> by <paramref name="h"/> pixels; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > width || h > height) return false;
        w = Round(w);
        h = Round(h);
        int best = -1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // A shelf much taller than the picture would waste the rest of its height.
            if (s.Height < h || s.Height > h * 2 || s.Used + w > width) continue;
            if (best < 0 || s.Height < shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            if (top + h > height) return false;
            shelves.Add(new Shelf { Y = top, Height = h });
            top += h;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        x = shelf.Used;
        y = shelf.Y;
        shelf.Used += w;
        shelves[best] = shelf;
        Count++;
        Area += (long)w * h;
        return true;
    }

    /// <summary>A picture placed on the page has gone; the page empties when none is left.</summary>
    public void Remove(int w, int h)
    {
        Count = Math.Max(0, Count - 1);
        Area = Math.Max(0, Area - (long)Round(w) * Round(h));
        if (Count == 0) Clear();
    }

    public void Clear()
    {
        shelves.Clear();
        top = 0;
        Count = 0;
        Area = 0;
    }

    static int Round(int v) => (v + Step - 1) / Step * Step;
}
