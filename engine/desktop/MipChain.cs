// Mipmaps made on the CPU, off the main thread: a software renderer's own mipmap generation
// runs on the main thread inside the GL call and costs more than the whole chain made here.
namespace Revude.Desktop;

public static class MipChain
{
    /// <summary>Levels of a full chain down to 1×1 (what GL needs for a complete texture).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    /// <summary>Bytes of a full chain of texels of <paramref name="channels"/> bytes each.</summary>
    public static int Bytes(int width, int height, int channels)
    {
        int total = 0;
        for (int level = 0, w = width, h = height; level < Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * channels;
        return total;
    }

    /// <summary>
    /// The image followed by every smaller level, each the 2×2 box average of the one before
    /// (clamped at odd edges), laid out the way a texture upload with mipmaps reads them.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> image, int width, int height, int channels)
    {
        var chain = new byte[Bytes(width, height, channels)];
        Build(image, width, height, channels, chain);
        return chain;
    }

    /// <summary>The same into <paramref name="chain"/>, of <see cref="Bytes"/> bytes (native memory that can go back at once).</summary>
    public static void Build(ReadOnlySpan<byte> image, int width, int height, int channels, Span<byte> chain)
    {
        if (chain.Length != Bytes(width, height, channels)) throw new ArgumentException("the chain's length does not fit the image", nameof(chain));
        image[..(width * height * channels)].CopyTo(chain);
        int src = 0, w = width, h = height;
        int dst = width * height * channels;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * channels, b = src + (y0 * w + x1) * channels;
                    int c = src + (y1 * w + x0) * channels, d = src + (y1 * w + x1) * channels;
                    int o = dst + (y * nw + x) * channels;
                    for (int k = 0; k < channels; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += nw * nh * channels;
            w = nw;
            h = nh;
        }
    }
}
