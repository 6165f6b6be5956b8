/*
 * Checks how the lighting mode is settled: under Auto the renderer's name decides, with llvmpipe
 * and softpipe lit per vertex and a null name not, while an explicit mode wins over the name.
 */
namespace Volkaris.Engine.Raylib.Tests;

public class LightingTests
{
    [Theory]
    [InlineData(LightingMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(LightingMode.Auto, "softpipe", true)]
    [InlineData(LightingMode.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(LightingMode.Auto, null, false)]
    [InlineData(LightingMode.PerVertex, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(LightingMode.PerPixel, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    public void ASoftwareRasteriserLightsPerVertexUnlessTheCommandLineSaysOtherwise(LightingMode mode, string? renderer, bool perVertex)
    {
        Assert.Equal(perVertex, Lighting.PerVertex(mode, renderer));
    }
}
