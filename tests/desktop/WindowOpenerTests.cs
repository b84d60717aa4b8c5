using Revude.Desktop;

namespace Revude.Tests.Desktop;

public sealed class WindowOpenerTests
{
    [Theory]
    // A graphics card draws every pixel of any window.
    [InlineData(1920, 1080, 4, false, 1f)]
    // A software rasteriser: the more of the window's pixels each of its threads must shade, the smaller the picture.
    [InlineData(800, 450, 8, true, 1f)]
    [InlineData(1280, 720, 15, true, 0.75f)]
    [InlineData(1280, 720, 4, true, 0.5f)]
    [InlineData(1920, 1080, 15, true, 0.5f)]
    [InlineData(1920, 1080, 8, true, 0.3333f)]
    public void TheAutomaticRenderScaleFollowsThePixelsEachRasteriserThreadMustShade(int width, int height, int threads, bool software, float scale)
        => Assert.Equal(scale, WindowOpener.AutoRenderScale(width, height, threads, software), 3);
}
