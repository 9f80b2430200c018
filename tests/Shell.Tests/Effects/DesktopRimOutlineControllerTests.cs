/*
 * Checks how DesktopRimOutlineController opens a z correction, clamps it, and takes it back.
 * Outlined builds a renderer with a chosen number of material slots and the controller beside it;
 * Slot reads back what reached one slot's property block. The values live in property blocks while
 * the on/off state shows as a shader keyword on the materials, so the tests check both.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Effects;

[Collection("Engine")]
public class DesktopRimOutlineControllerTests
{
    private static readonly int ZSmooth = Shader.PropertyToID("_ZSmooth");
    private static readonly int Offset1 = Shader.PropertyToID("_Offset1");

    private static (DesktopRimOutlineController Controller, MeshRenderer Renderer) Outlined(int slots)
    {
        var owner = new SceneObject("outlined");
        var renderer = owner.AddComponent<MeshRenderer>();
        var shader = Shader.Find("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline")!;
        renderer.sharedMaterials = [.. Enumerable.Range(0, slots).Select(_ => new Material(shader))];
        return (owner.AddComponent<DesktopRimOutlineController>(), renderer);
    }

    /// <summary>
    /// A property missing from the block reads as 0, which is what the reset test expects for
    /// Offset1.
    /// </summary>
    private static float Slot(Renderer renderer, int slot, int id)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block, slot);
        return block.GetFloat(id);
    }

    /// <summary>
    /// The rows show limits of 3 either way: 5 becomes 3, -10 becomes -3, and 1.5 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(-10f, -3f)]
    [InlineData(1.5f, 1.5f)]
    public void The_correction_is_clamped_and_reaches_every_slot(float asked, float applied)
    {
        using var engine = TestEngine.Start();
        var (controller, renderer) = Outlined(2);

        controller.OpenZCorrection(asked, 4f, 5f);

        Assert.Equal((applied, applied), (Slot(renderer, 0, ZSmooth), Slot(renderer, 1, ZSmooth)));
        Assert.Equal(4f, Slot(renderer, 1, Offset1));
        Assert.All(renderer.sharedMaterials, m => Assert.Single(m!.shaderKeywords, k => k == "TCP2_ZSMOOTH_ON"));
        Assert.Equal($"{applied}, 4, 5", controller.ResetZCorrectionToCurValue()!.ToString());
    }

    [Fact]
    public void A_reset_after_two_openings_brings_back_the_values_from_before_the_first_and_removes_the_keyword()
    {
        using var engine = TestEngine.Start();
        var (controller, renderer) = Outlined(1);
        var earlier = new MaterialPropertyBlock();
        earlier.SetFloat(ZSmooth, -0.7f);
        renderer.SetPropertyBlock(earlier);
        // The keyword is already on before the first opening, yet the reset still removes it and
        // does not restore it.
        renderer.material!.EnableKeyword("TCP2_ZSMOOTH_ON");

        controller.OpenZCorrection(1f, 2f, 3f);
        // The second opening must not save the first one's values as the state to return to;
        // otherwise the reset would give 1 instead of -0.7.
        controller.OpenZCorrection(2f, 0f, 0f);
        Assert.Single(renderer.material!.shaderKeywords, k => k == "TCP2_ZSMOOTH_ON");
        controller.ResetZCorrection();

        Assert.Equal((-0.7f, 0f), (Slot(renderer, 0, ZSmooth), Slot(renderer, 0, Offset1)));
        Assert.DoesNotContain("TCP2_ZSMOOTH_ON", renderer.material!.shaderKeywords);
        Assert.Null(controller.ResetZCorrectionToCurValue());
    }

    [Fact]
    public void A_reset_while_off_changes_nothing()
    {
        using var engine = TestEngine.Start();
        var (controller, renderer) = Outlined(1);
        // Switched on by hand, not by the controller, so a reset without an opening must leave it
        // on.
        renderer.sharedMaterial!.EnableKeyword("TCP2_ZSMOOTH_ON");

        controller.ResetZCorrection();

        Assert.False(renderer.HasPropertyBlock());
        Assert.Contains("TCP2_ZSMOOTH_ON", renderer.sharedMaterial!.shaderKeywords);
        Assert.Null(controller.ResetZCorrectionToCurValue());
    }
}
