/*
 * Checks that GlRenderer.WantsMultisampling follows an explicit On or Off whatever the renderer is
 * called, and under Auto decides from the renderer's name alone, refusing software renderers.
 */
using Salvobox.Desktop.Rendering;

namespace Salvobox.Tests.Desktop;

public class GlRendererTests
{
    /// <summary>
    /// The radeonsi row is a hardware driver whose name also contains "LLVM", so a match on that
    /// word alone would wrongly refuse it; llvmpipe has to be recognised by more than that.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.Auto, false)]
    [InlineData("softpipe", AntiAliasing.Auto, false)]
    [InlineData("Mesa DRI Intel(R) HD Graphics 620 (KBL GT2)", AntiAliasing.Auto, true)]
    [InlineData("Software Rasterizer", AntiAliasing.Auto, false)]
    [InlineData("Google SwiftShader", AntiAliasing.Auto, false)]
    [InlineData("GDI Generic", AntiAliasing.Auto, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Auto, true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49, 6.1.0)", AntiAliasing.Auto, true)]
    [InlineData("Apple M1", AntiAliasing.Auto, true)]
    // Not readable: counted as software, the cheap choice.
    [InlineData("", AntiAliasing.Auto, false)]
    // The player's choice wins either way.
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.On, true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Off, false)]
    public void WantsMultisampling_FollowsTheRendererUnlessChosen(string renderer, AntiAliasing asked, bool multisample) =>
        Assert.Equal(multisample, GlRenderer.WantsMultisampling(asked, renderer));
}
