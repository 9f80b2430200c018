/*
 * Checks how materials combine a shader's declared defaults with values of their own, and how
 * property ids, keywords, copies, JSON material files and property blocks behave. A reading comes
 * from the material if a value was set there, otherwise from the shader's declaration, otherwise
 * it is zero. What a shader declares is a separate question, answered by HasProperty. The tests
 * use built-in shaders and one registered here, and need no started engine.
 */
using Tovra.Engine.Tests.Math;

namespace Tovra.Engine.Tests.Rendering;

public class MaterialTests
{
    // A shader of the kind a game registers: properties with defaults and a keyword.
    private static readonly Shader Rim = Shader.Register("Tests/Rim", 2000, ["TCP2_RIMDIR"],
    [
        ShaderPropertyDeclaration.Color("_Color", Color.white),
        ShaderPropertyDeclaration.Texture("_MainTex"),
        ShaderPropertyDeclaration.Color("_RimColor", new Color(0.8f, 0.8f, 0.8f, 0.6f)),
        ShaderPropertyDeclaration.Float("_RimMin", 0.5f),
        ShaderPropertyDeclaration.Float("_RimMax", 1f),
        ShaderPropertyDeclaration.Vector("_RimDir", new Vector4(0f, 0f, 1f, 0f)),
    ]);

    /// <summary>
    /// The rows pair a declared name with an undeclared one for the same shader. _MainTex_ST, the
    /// scale and offset vector of _MainTex, counts as present, and a tint is found under _Color or
    /// _TintColor depending on the shader.
    /// </summary>
    [Theory]
    [InlineData("Unlit/Texture", "_MainTex", true)]
    [InlineData("Unlit/Texture", "_MainTex_ST", true)]
    [InlineData("Unlit/Texture", "_TintColor", false)]
    [InlineData("Legacy Shaders/Diffuse", "_Color", true)]
    [InlineData("Particles/Additive", "_TintColor", true)]
    [InlineData("Particles/Additive", "_Color", false)]
    [InlineData("Tests/Rim", "_RimDir", true)]
    [InlineData("Tests/Rim", "_OutlineCol", false)]
    public void HasProperty_answers_from_the_shader_declarations(string shaderName, string property, bool expected)
    {
        _ = Rim; // registered on first use
        var material = new Material(Shader.Find(shaderName)!);

        Assert.Equal(expected, material.HasProperty(property));
        // Asking by name and by id must agree, also for names that the shader does not declare.
        Assert.Equal(expected, material.HasProperty(Shader.PropertyToID(property)));
        // A value set on the material does not make the shader declare it.
        material.SetFloat(property, 1f);
        Assert.Equal(expected, material.HasProperty(property));
    }

    [Fact]
    public void Property_ids_are_stable_and_distinct()
    {
        Assert.Equal(Shader.PropertyToID("_RimColor"), Shader.PropertyToID("_RimColor"));
        // Names are case-sensitive: a change of case alone gives another id.
        Assert.NotEqual(Shader.PropertyToID("_RimColor"), Shader.PropertyToID("_rimcolor"));
        Assert.Equal("_RimColor", Shader.NameOfID(Shader.PropertyToID("_RimColor")));
    }

    [Fact]
    public void Unset_values_read_as_the_shader_defaults_and_unknown_ones_as_zero()
    {
        var material = new Material(Rim);

        Assert.Equal(Color.white, material.color);
        MathAssert.Near(0.5f, material.GetFloat("_RimMin"));
        Assert.Equal(new Vector4(0f, 0f, 1f, 0f), material.GetVector("_RimDir"));
        // An undeclared name reads as zero instead of throwing.
        Assert.Equal(0f, material.GetFloat("_NotDeclared"));
        Assert.Null(material.mainTexture);
        // With nothing set, scale is one and offset zero, so the texture maps once across the uv
        // range.
        Assert.Equal(Vector2.one, material.mainTextureScale);
        Assert.Equal(Vector2.zero, material.mainTextureOffset);
    }

    [Fact]
    public void Texture_scale_and_offset_live_in_the_ST_vector()
    {
        var material = new Material(Shader.Find("Unlit/Texture")!);

        material.mainTextureScale = new Vector2(2f, 3f);
        material.mainTextureOffset = new Vector2(0.25f, 0.5f);

        // Scale sits in x and y, offset in z and w. Setting the offset second must leave the scale
        // alone, hence (2, 3, 0.25, 0.5). The next lines go the other way: a write to the vector
        // shows up in the offset getter.
        Assert.Equal(new Vector4(2f, 3f, 0.25f, 0.5f), material.GetVector("_MainTex_ST"));
        material.SetVector("_MainTex_ST", new Vector4(1f, 1f, 0.1f, 0.2f));
        Assert.Equal(new Vector2(0.1f, 0.2f), material.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void Render_queue_is_the_shaders_until_set_and_returns_to_it_with_minus_one()
    {
        var opaque = new Material(Shader.Find("Legacy Shaders/Diffuse")!);
        var particle = new Material(Shader.Find("Particles/Additive")!);
        Assert.Equal(2000, opaque.renderQueue);
        Assert.Equal(3000, particle.renderQueue);

        opaque.renderQueue = 3001;
        Assert.Equal(3001, opaque.renderQueue);
        // Minus one clears the material's own queue and is not stored as a value, so the getter
        // falls back to the shader's 2000.
        opaque.renderQueue = -1;
        Assert.Equal(2000, opaque.renderQueue);
    }

    [Fact]
    public void Keywords_enable_once_and_disable()
    {
        var material = new Material(Rim);

        material.EnableKeyword("TCP2_RIMDIR");
        // Enabling is not counted: after two calls the list holds one entry, and a single disable
        // removes it.
        material.EnableKeyword("TCP2_RIMDIR");
        Assert.True(material.IsKeywordEnabled("TCP2_RIMDIR"));
        Assert.Equal(["TCP2_RIMDIR"], material.shaderKeywords);

        material.DisableKeyword("TCP2_RIMDIR");
        Assert.False(material.IsKeywordEnabled("TCP2_RIMDIR"));
        Assert.Empty(material.shaderKeywords);
    }

    [Fact]
    public void A_copy_takes_every_value_and_then_goes_its_own_way()
    {
        var texture = new Texture2D(2, 2);
        // The queue 2450 differs from the 2000 that the shader is registered with, so the copy
        // must take the material's own value.
        var source = new Material(Rim) { name = "Skin", renderQueue = 2450 };
        source.SetColor("_RimColor", Color.red);
        source.SetFloat("_RimMax", 0.7f);
        source.mainTexture = texture;
        source.EnableKeyword("TCP2_RIMDIR");

        var copy = new Material(source);
        // Changed after the copy was made: if both shared one value table or keyword set, the copy
        // would turn blue and lose its keyword below.
        source.SetColor("_RimColor", Color.blue);
        source.DisableKeyword("TCP2_RIMDIR");

        Assert.Same(source.shader, copy.shader);
        Assert.Equal("Skin", copy.name);
        Assert.Equal(Color.red, copy.GetColor("_RimColor"));
        MathAssert.Near(0.7f, copy.GetFloat("_RimMax"));
        // The texture is shared by reference; copying a material does not duplicate its images.
        Assert.Same(texture, copy.mainTexture);
        Assert.True(copy.IsKeywordEnabled("TCP2_RIMDIR"));
        Assert.Equal(2450, copy.renderQueue);
    }

    [Fact]
    public void Material_files_are_read_and_bad_ones_are_refused_with_a_reason()
    {
        // A full file: queue, keyword, float, colour and scale with offset. The colour has three
        // numbers, and comparing with red shows that a missing alpha is read as 1.
        var material = RenderAssetLoaders.LoadMaterial(
            """{"shader": "Tests/Rim", "renderQueue": 2100, "keywords": ["TCP2_RIMDIR"], "floats": {"_RimMin": 0.25}, "colors": {"_Color": [1, 0, 0]}, "scaleOffsets": {"_MainTex": [2, 2, 0.5, 0]}}""",
            "Body");

        Assert.NotNull(material);
        Assert.Equal(2100, material.renderQueue);
        Assert.True(material.IsKeywordEnabled("TCP2_RIMDIR"));
        MathAssert.Near(0.25f, material.GetFloat("_RimMin"));
        Assert.Equal(Color.red, material.color);
        Assert.Equal(new Vector4(2f, 2f, 0.5f, 0f), material.GetVector("_MainTex_ST"));

        // A number where a colour array belongs, and a file without a shader, both give null
        // rather than an exception, so callers have to check the result.
        Assert.Null(RenderAssetLoaders.LoadMaterial("""{"shader": "Unlit/Texture", "colors": {"_Color": 3}}""", "Broken"));
        Assert.Null(RenderAssetLoaders.LoadMaterial("""{"floats": {}}""", "NoShader"));
    }

    [Fact]
    public void A_material_file_naming_an_unknown_shader_keeps_the_name_and_declares_nothing()
    {
        var material = RenderAssetLoaders.LoadMaterial("""{"shader": "Game/Liquid Volume", "floats": {"_level": 0.5}}""", "Bottle")!;

        // The load still succeeds, with a shader object that carries the requested name.
        // HasProperty is false because nothing is declared, yet the 0.5 from the file stays
        // readable, so HasProperty cannot tell whether a value was set.
        Assert.Equal("Game/Liquid Volume", material.shader.name);
        Assert.False(material.HasProperty("_level"));
        MathAssert.Near(0.5f, material.GetFloat("_level"));
    }

    [Fact]
    public void Property_blocks_read_zero_for_what_was_never_set()
    {
        var block = new MaterialPropertyBlock();
        Assert.True(block.isEmpty);
        Assert.Equal(0f, block.GetFloat("_Anything"));
        Assert.Equal(Vector4.zero, block.GetVector("_Anything"));
        Assert.Null(block.GetTexture("_Anything"));

        block.SetColor("_TintColor", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        // Colours and vectors share storage: red, green, blue and alpha come back unchanged as x,
        // y, z and w.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), block.GetVector("_TintColor"));
        Assert.False(block.isEmpty);
    }
}
