// Surface patterns (wood, planks, tiles, brick, wallpaper, grass, dirt, metal, fabric,
// concrete) generated once per process as tileable textures with their mipmaps, all at once on
// the thread pool, and kept in a cache folder for the next start; the shader multiplies them
// into the colour.
using Raylib_cs;
using Revude.Engine;

namespace Revude.Desktop;

public sealed unsafe class PatternTextures : IDisposable
{
    const int Size = 256;
    // Texels store factor / 1.5 so that the shader's "* 1.5" brings 1.0 back to the plain colour.
    const float Range = 1.5f;

    readonly Dictionary<string, Texture2D> byName = new(StringComparer.OrdinalIgnoreCase);

    delegate (float r, float g, float b) Texel(float u, float v);

    static readonly (string Name, Texel Texel)[] Patterns =
    [
        ("wood", Wood), ("planks", Planks), ("tiles", Tiles), ("brick", Brick), ("wallpaper", Wallpaper),
        ("grass", Grass), ("dirt", Dirt), ("metal", Metal), ("fabric", Fabric), ("concrete", Concrete),
    ];

    static readonly object Gate = new();
    static Task<byte[][]>? pixels;
    static string? cacheFolderOfPrepare;

    /// <summary>
    /// Starts making the patterns' pixels on the thread pool, all at once, or reading them from
    /// <paramref name="cacheFolder"/> where an earlier start of this build left them; call it
    /// before the window opens so they are ready when the renderer wants them.
    /// </summary>
    public static void Prepare(string? cacheFolder = null)
    {
        lock (Gate)
        {
            // A renderer made later without a folder reads the cache the first start named.
            var folder = cacheFolderOfPrepare = cacheFolder ?? cacheFolderOfPrepare;
            pixels ??= Task.Run(() =>
            {
                var all = new byte[Patterns.Length][];
                Parallel.For(0, Patterns.Length, i => all[i] = Cached(folder, Patterns[i].Name) ?? Made(folder, i));
                StartupPhases.Mark("patterns made");
                return all;
            });
        }
    }

    // A cached pattern is valid for the build that made it: the generators are code, not content.
    static readonly string Build = typeof(PatternTextures).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    static readonly int ChainBytes = MipChain.Bytes(Size, Size, 4);

    static string FileOf(string folder, string name) => Path.Combine(folder, $"{name}-{Size}-{Build}.rgba");

    static byte[]? Cached(string? folder, string name)
    {
        if (folder == null) return null;
        try
        {
            var file = FileOf(folder, name);
            if (!File.Exists(file)) return null;
            var bytes = File.ReadAllBytes(file);
            return bytes.Length == ChainBytes ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static byte[] Made(string? folder, int index)
    {
        var (name, texel) = Patterns[index];
        var bytes = MipChain.Build(Make(texel), Size, Size, 4);
        if (folder == null) return bytes;
        try
        {
            Directory.CreateDirectory(folder);
            // Patterns of older builds go; the temporary name keeps a half-written file from being read.
            foreach (var old in Directory.EnumerateFiles(folder, name + "-*.rgba"))
                if (old != FileOf(folder, name)) File.Delete(old);
            var temp = FileOf(folder, name) + "." + Environment.ProcessId + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, FileOf(folder, name), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return bytes;
    }

    public PatternTextures()
    {
        Prepare();
        Task<byte[][]> made;
        lock (Gate) made = pixels!;
        var all = made.Result;
        for (int i = 0; i < Patterns.Length; i++) byName[Patterns[i].Name] = Upload(all[i]);
        // The pixels live on in the textures: megabytes the heap need not keep. Another renderer
        // in this process reads them back from the cache folder.
        lock (Gate) if (pixels == made) pixels = null;
        byName["noise"] = byName["concrete"];
        StartupPhases.Mark("patterns");
    }

    /// <summary>The texture of a pattern name, or false for "" and unknown names (drawn plain).</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        texture = default;
        return name.Length > 0 && byName.TryGetValue(name, out texture);
    }

    static byte[] Make(Texel texel)
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b) = texel((x + 0.5f) / Size, (y + 0.5f) / Size);
                int i = (y * Size + x) * 4;
                pixels[i] = ToByte(r);
                pixels[i + 1] = ToByte(g);
                pixels[i + 2] = ToByte(b);
                pixels[i + 3] = 255;
            }
        return pixels;
    }

    static Texture2D Upload(byte[] pixels)
    {
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = MipChain.Levels(Size, Size), Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    static byte ToByte(float factor) => (byte)Math.Clamp((int)(factor / Range * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var t in byName.Values) if (seen.Add(t.Id)) Raylib.UnloadTexture(t);
        byName.Clear();
    }


    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Value noise with <paramref name="cells"/> cells across the tile, wrapping at its edges.</summary>
    static float Noise(float u, float v, int cellsU, int cellsV, int seed)
    {
        float x = u * cellsU, y = v * cellsV;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int xa = Mod(x0, cellsU), xb = Mod(x0 + 1, cellsU), ya = Mod(y0, cellsV), yb = Mod(y0 + 1, cellsV);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Fbm(float u, float v, int cells, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Noise(u, v, cells, cells, seed + o * 31) * amp;
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    static int Mod(int a, int m) => ((a % m) + m) % m;

    static float Frac(float x) => x - MathF.Floor(x);

    static (float, float, float) Grey(float f) => (f, f, f);

    /// <summary>A dark line of half-width <paramref name="w"/> at every whole value of <paramref name="x"/>.</summary>
    static float Seam(float x, float w)
    {
        float d = MathF.Abs(Frac(x + 0.5f) - 0.5f);
        return Math.Clamp(d / w, 0f, 1f);
    }


    static float Grain(float u, float v, int seed)
    {
        // Growth rings bent by noise, running along u.
        float warp = Fbm(u, v, 4, seed) * 6f;
        float rings = MathF.Sin((v * 22f + warp) * MathF.PI);
        float fine = Noise(u, v, 64, 8, seed + 7);
        return 0.92f + rings * 0.06f + (fine - 0.5f) * 0.08f;
    }

    static (float, float, float) Wood(float u, float v) => Grey(Grain(u, v, 11));

    static (float, float, float) Planks(float u, float v)
    {
        const int boards = 5;
        int board = (int)MathF.Floor(v * boards);
        float joint = Hash(board, 0, 3);
        float along = Frac(u + joint);
        float tone = 0.86f + Hash(board, 1, 5) * 0.22f;
        float grain = Grain(along, v, 17 + board);
        float edge = Seam(v * boards, 0.04f);
        float end = Seam(along, 0.006f);
        float seam = MathF.Min(edge, end);
        float f = tone * grain * (0.55f + 0.45f * seam);
        // Warm boards differ a little in hue as well as in shade.
        float warm = (Hash(board, 2, 9) - 0.5f) * 0.05f;
        return (f * (1 + warm), f, f * (1 - warm));
    }

    static (float, float, float) Tiles(float u, float v)
    {
        const int n = 4;
        int tx = (int)MathF.Floor(u * n), ty = (int)MathF.Floor(v * n);
        float grout = MathF.Min(Seam(u * n, 0.035f), Seam(v * n, 0.035f));
        float face = 0.97f + (Hash(tx, ty, 21) - 0.5f) * 0.08f + (Noise(u, v, 32, 32, 23) - 0.5f) * 0.05f;
        return Grey(face * (0.62f + 0.38f * grout));
    }

    static (float, float, float) Brick(float u, float v)
    {
        const int rows = 12, perRow = 4;
        int row = (int)MathF.Floor(v * rows);
        float shift = (row & 1) * 0.5f;
        float x = u * perRow + shift;
        int brick = (int)MathF.Floor(x);
        float mortar = MathF.Min(Seam(v * rows, 0.09f), Seam(x, 0.035f));
        float face = 0.88f + Hash(brick, row, 41) * 0.2f + (Fbm(u, v, 16, 43, 3) - 0.5f) * 0.16f;
        float f = mortar < 1f ? 0.72f + 0.28f * mortar * face : face;
        float red = (Hash(brick, row, 47) - 0.5f) * 0.08f;
        return (f * (1 + red), f, f * (1 - red));
    }

    static (float, float, float) Wallpaper(float u, float v)
    {
        const int stripes = 6;
        float s = Frac(u * stripes);
        float band = s < 0.5f ? 1.02f : 0.9f;
        float pin = MathF.Abs(s - 0.5f) < 0.012f || s < 0.012f ? 0.82f : 1f;
        // A small diamond on the light stripes, four to a repeat in height.
        float dy = Frac(v * 8f) - 0.5f, dx = s - 0.25f;
        float diamond = MathF.Abs(dx) * 4f + MathF.Abs(dy) < 0.22f ? 0.9f : 1f;
        if (s >= 0.5f) diamond = 1f;
        // Old paper: broad faded patches.
        float age = 0.9f + Fbm(u, v, 3, 61, 3) * 0.14f;
        float f = band * pin * diamond * age;
        return (f * 1.02f, f, f * 0.96f);
    }

    static (float, float, float) Grass(float u, float v)
    {
        float blades = Noise(u, v, 96, 24, 71);
        float clumps = Fbm(u, v, 6, 73, 3);
        float f = 0.7f + blades * 0.3f + clumps * 0.2f;
        float dry = (Noise(u, v, 5, 5, 79) - 0.5f) * 0.15f;
        return (f * (1 + dry), f, f * (1 - dry * 0.5f));
    }

    static (float, float, float) Dirt(float u, float v)
    {
        float f = 0.78f + Fbm(u, v, 8, 81, 5) * 0.36f;
        float pebble = Noise(u, v, 48, 48, 83);
        if (pebble > 0.82f) f *= 0.85f + (pebble - 0.82f) * 2.5f;
        return Grey(f);
    }

    static (float, float, float) Metal(float u, float v)
    {
        float brushed = Noise(u, v, 4, 128, 91) * 0.06f + Noise(u, v, 2, 256, 93) * 0.04f;
        float blotch = Fbm(u, v, 4, 95, 3) * 0.08f;
        return Grey(0.92f + brushed + blotch);
    }

    static (float, float, float) Fabric(float u, float v)
    {
        const int threads = 64;
        float wu = MathF.Sin(u * threads * 2f * MathF.PI), wv = MathF.Sin(v * threads * 2f * MathF.PI);
        float over = ((int)(u * threads) + (int)(v * threads)) % 2 == 0 ? wu : wv;
        float f = 0.95f + over * 0.05f + (Noise(u, v, 16, 16, 101) - 0.5f) * 0.08f;
        return Grey(f);
    }

    static (float, float, float) Concrete(float u, float v)
    {
        float f = 0.85f + Fbm(u, v, 6, 111, 5) * 0.25f;
        float pore = Noise(u, v, 128, 128, 113);
        if (pore > 0.9f) f *= 0.8f;
        return Grey(f);
    }
}
