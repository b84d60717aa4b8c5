/*
 * Checks the number of levels, the total size and the averaged texels of the chains that MipChain
 * builds, whose first level is the image itself.
 */
using Revude.Desktop;

namespace Revude.Tests.Desktop;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 4, 9)]
    [InlineData(1024, 256, 2, 11)]
    [InlineData(3, 5, 1, 3)]
    [InlineData(1, 1, 2, 1)]
    public void AChainRunsDownToOneTexelAndEveryLevelAveragesTheOneAbove(int width, int height, int channels, int levels)
    {
        // The longer side sets the count, halving and rounding down to 1: 5, 2, 1 gives three
        // levels for 3 by 5, and 1024 gives eleven.
        Assert.Equal(levels, MipChain.Levels(width, height));
        var image = new byte[width * height * channels];
        for (int i = 0; i < image.Length; i++) image[i] = (byte)(i % channels == 0 ? 200 : 40);
        var chain = MipChain.Build(image, width, height, channels);

        Assert.Equal(MipChain.Bytes(width, height, channels), chain.Length);
        Assert.Equal(image, chain[..image.Length]);
        // A flat image stays flat at every level, and the last texel ends the chain exactly.
        for (int i = 0; i < chain.Length; i++) Assert.Equal(i % channels == 0 ? 200 : 40, chain[i]);
    }

    [Fact]
    public void ASmallerLevelIsTheRoundedMeanOfItsFourTexels()
    {
        byte[] image = [0, 10, 20, 31];
        var chain = MipChain.Build(image, 2, 2, 1);
        // The four texels sum to 61, and 61 / 4 = 15.25 rounds to 15.
        Assert.Equal([0, 10, 20, 31, 15], chain);
    }
}
