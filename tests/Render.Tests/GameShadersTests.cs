/*
 * Checks that the shaders known to the engine by name agree with the programs the renderer keeps
 * for them. The first theory asks a material made from the shader which properties it has. The
 * second compares the render queue and looks the same name up in ProgramCatalog, so a shader
 * declared on one side only fails.
 */
using Tovra.Engine;
using Tovra.Render.Game;
using Tovra.Render.Gpu;

namespace Tovra.Render.Tests;

/// <summary>The game's shader module: what it declares to the engine and that the renderer has a program for each.</summary>
public class GameShadersTests
{
    /// <summary>
    /// Rows with false matter as much as those with true: they show that a property of one shader,
    /// such as the tint colour, has not leaked into another's declaration.
    /// </summary>
    [Theory]
    [InlineData(GameShaders.Toon, "_RimColor", true)]
    [InlineData(GameShaders.Toon, "_RimDir", true)]
    [InlineData(GameShaders.Toon, "_OutlineCol", false)]
    [InlineData(GameShaders.ToonRimOutline, "_RimMin", true)]
    [InlineData(GameShaders.ToonRimOutline, "_ZSmooth", true)]
    [InlineData(GameShaders.ToonOutline, "_Offset2", true)]
    [InlineData(GameShaders.ToonOutline, "_RimColor", false)]
    [InlineData(GameShaders.AdditiveStroke, "_TintColor", true)]
    [InlineData(GameShaders.RoadScroll, "_TintColor", true)]
    [InlineData(GameShaders.LiquidVolume, "_localHeight", true)]
    [InlineData(GameShaders.LiquidVolume, "_anchor", true)]
    [InlineData(GameShaders.LiquidVolume, "_point", true)]
    [InlineData(GameShaders.LiquidVolume, "_level", true)]
    [InlineData(GameShaders.LiquidVolume, "_TintColor", false)]
    public void The_module_declares_each_shaders_properties(string shaderName, string property, bool expected)
    {
        var material = new Material(Shader.Find(shaderName)!);

        Assert.Equal(expected, material.HasProperty(property));
    }

    /// <summary>
    /// The stroke and the liquid expect queue 3000, later than the 2000 of the others. The last
    /// argument says whether the program carries an extra outline part, which only the two outline
    /// shaders do.
    /// </summary>
    [Theory]
    [InlineData(GameShaders.Toon, 2000, false)]
    [InlineData(GameShaders.ToonRimOutline, 2000, true)]
    [InlineData(GameShaders.ToonOutline, 2000, true)]
    [InlineData(GameShaders.AdditiveStroke, 3000, false)]
    [InlineData(GameShaders.RoadScroll, 2000, false)]
    [InlineData(GameShaders.LiquidVolume, 3000, false)]
    public void Every_declared_shader_has_its_program_and_queue(string shaderName, int queue, bool outlined)
    {
        GameShaders.Register(); // a second call changes nothing

        Assert.Equal(queue, Shader.Find(shaderName)!.renderQueue);
        var program = ProgramCatalog.Find(shaderName);
        Assert.NotNull(program);
        Assert.Equal(outlined, program.Outline is not null);
        // Neither word may remain in the finished fragment source, whatever its letter case around
        // it: the comparison is ordinal, so only these exact capitals are caught.
        Assert.DoesNotContain("MESH_INPUTS", program.Fragment, StringComparison.Ordinal);
        Assert.DoesNotContain("LIGHTING", program.Fragment, StringComparison.Ordinal);
    }
}
