/*
 * Covers full-screen effects attached to a camera: the defaults their shaders declare, which
 * effects count as visible and in what order, how they load and clone, and how their intensity
 * fades. An effect is drawn only if it is enabled on an active object, has a living material and
 * has an intensity above zero. Fades advance with engine steps, so those tests start a fade, step
 * by a known time and compare the intensity with the easing curve.
 */
namespace Tovra.Engine.Tests.Rendering;

[Collection("Engine")]
public class ScreenEffectTests
{
    /// <summary>
    /// Adds one more effect to the camera's object on each call, so the order of calls is the
    /// component order that the visibility test relies on. The defaults make the effect visible; a
    /// caller changes one thing to hide it.
    /// </summary>
    private static ScreenEffect Add(Camera camera, string shader = ScreenShaders.ColorGrade, float intensity = 1f)
    {
        var effect = camera.sceneObject.AddComponent<ScreenEffect>();
        effect.material = new Material(Shader.Find(shader)!);
        effect.intensity = intensity;
        return effect;
    }

    private static List<ScreenEffect> Visible(Camera camera)
    {
        var list = new List<ScreenEffect>();
        ScreenEffect.CollectVisible(camera, list);
        return list;
    }

    /// <summary>
    /// Each row gives a shader, a property and its expected default as x, y, z, w. For a float
    /// property only x counts and the others must be 0.
    /// </summary>
    [Theory]
    [InlineData(ScreenShaders.ColorGrade, "_TintColor", 1f, 1f, 1f, 0f)]
    [InlineData(ScreenShaders.ColorGrade, "_Vignette", 0.5f, 0f, 0f, 0f)]
    [InlineData(ScreenShaders.ColorGrade, "_PulseDepth", 0f, 0f, 0f, 0f)]
    [InlineData(ScreenShaders.RadialBlur, "_Center", 0.5f, 0.5f, 0f, 0f)]
    [InlineData(ScreenShaders.RadialBlur, "_LineColor", 1f, 1f, 1f, 0.35f)]
    [InlineData(ScreenShaders.Flash, "_FlashColor", 1f, 1f, 1f, 1f)]
    [InlineData(ScreenShaders.Flash, "_Direction", 1f, 0f, 0f, 0f)]
    [InlineData(ScreenShaders.Flash, "_Center", 0.5f, 0.5f, 0f, 0f)]
    public void Full_screen_shaders_are_registered_with_their_declared_properties(string shaderName, string property, float x, float y, float z, float w)
    {
        using var engine = TestEngine.Start();
        var shader = Shader.Find(shaderName);

        Assert.NotNull(shader);
        Assert.True(shader.HasProperty(property));
        var material = new Material(shader);
        var declared = shader.FindProperty(Shader.PropertyToID(property))!;
        // A float is widened to a vector with the value in x, so one comparison serves both kinds
        // of property.
        var value = declared.type == ShaderPropertyType.Float ? new Vector4(material.GetFloat(property), 0f, 0f, 0f) : material.GetVector(property);
        Assert.Equal(new Vector4(x, y, z, w), value);
        Assert.False(shader.HasProperty("_MainTex"));
    }

    [Fact]
    public void Visible_effects_come_in_component_order_and_hidden_ones_are_left_out()
    {
        using var engine = TestEngine.Start();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        Assert.False(ScreenEffect.AnyVisible(camera));

        var flash = Add(camera, ScreenShaders.Flash);
        // The next effects are each hidden for a single reason: `disabled` is switched off,
        // `faded` has zero intensity and `bare` has no material. They sit between visible ones, so
        // the order check also shows that they are skipped without disturbing the rest.
        var disabled = Add(camera);
        disabled.enabled = false;
        var faded = Add(camera, intensity: 0f);
        var bare = Add(camera);
        bare.material = null;
        var grade = Add(camera);
        var blur = Add(camera, ScreenShaders.RadialBlur, intensity: 0.4f);

        Assert.Equal([flash, grade, blur], Visible(camera));
        Assert.True(ScreenEffect.AnyVisible(camera));

        camera.sceneObject.SetActive(false);
        Assert.False(ScreenEffect.AnyVisible(camera));
        camera.sceneObject.SetActive(true);
        EngineObject.DestroyImmediate(flash);
        // Only the material is destroyed here, not the effect. A destroyed material counts as
        // none, so `grade` drops out and `blur` alone remains.
        EngineObject.DestroyImmediate(grade.material);
        Assert.Equal([blur], Visible(camera));
    }

    [Fact]
    public void A_document_sets_an_effect_and_a_copy_carries_it_in_its_order()
    {
        using var engine = TestEngine.Start();
        var scene = SceneManager.LoadSceneFromJson(
            """{"objects": [{"name": "Camera", "components": [{"type": "Tovra.Engine.Camera"}, {"type": "Tovra.Engine.ScreenEffect", "fields": {"m_Intensity": 3.5, "m_IgnoreTimeScale": true}}, {"type": "Tovra.Engine.ScreenEffect", "enabled": false}]}]}""",
            "camera.scene.json");
        var camera = scene.GetRootSceneObjects()[0];
        var loaded = camera.GetComponents<ScreenEffect>();
        // The document's intensity of 3.5 is clamped to 1 on loading, just as when it is set from
        // code.
        Assert.Equal((1f, true, true, false), (loaded[0].intensity, loaded[0].ignoreTimeScale, loaded[0].enabled, loaded[1].enabled));
        Assert.False(loaded[0].isVisible);   // no material yet
        loaded[0].material = new Material(Shader.Find(ScreenShaders.Flash)!);

        var copy = EngineObject.Instantiate(camera).GetComponents<ScreenEffect>();

        // Unlike a renderer's own instance, an effect's material is shared between the original
        // and its copy.
        Assert.Same(loaded[0].material, copy[0].material);
        Assert.Equal((1f, true, false), (copy[0].intensity, copy[0].ignoreTimeScale, copy[1].enabled));
        Assert.Equal([copy[0]], Visible(copy[0].sceneObject.GetComponent<Camera>()!));
    }

    [Fact]
    public void Intensity_eases_in_and_out_on_game_time_and_ends_on_the_target()
    {
        using var engine = TestEngine.Start();
        var effect = Add(new SceneObject("Camera").AddComponent<Camera>(), intensity: 0f);

        effect.FadeTo(1f, 1f);
        Assert.True(effect.isFading);
        Assert.Equal(1f, effect.targetIntensity);
        engine.Step(0.25f);
        // The easing is 3t² - 2t³. At t = 0.25 that is 0.1875 - 0.03125 = 0.15625, and at t = 0.5
        // it is exactly 0.5.
        Assert.Equal(0.15625f, effect.intensity, 4);   // slow at the start
        engine.Step(0.25f);
        Assert.Equal(0.5f, effect.intensity, 4);
        // This step runs past the end, 1.1 s into a fade of 1 s, and the result must be exactly
        // the target without overshoot.
        engine.Step(0.6f);
        Assert.Equal(1f, effect.intensity);
        Assert.False(effect.isFading);

        // Turning round midway starts from where it is.
        effect.FadeTo(0f, 0.5f);
        engine.Step(0.25f);
        Assert.Equal(0.5f, effect.intensity, 4);
        effect.FadeTo(1f, 0.5f);
        engine.Step(0.5f);
        Assert.Equal(1f, effect.intensity);

        // No seconds set it at once; values outside 0..1 are clamped.
        effect.FadeTo(-3f, 0f);
        Assert.Equal(0f, effect.intensity);
        effect.intensity = 7f;
        Assert.Equal(1f, effect.intensity);
    }

    [Fact]
    public void A_fade_waits_while_the_game_is_paused_or_the_effect_is_off_and_ends_when_intensity_is_set()
    {
        using var engine = TestEngine.Start();
        var effect = Add(new SceneObject("Camera").AddComponent<Camera>(), intensity: 0f);

        effect.FadeTo(1f, 1f);
        Time.timeScale = 0f;
        // With a time scale of 0 no game time passes, so the fade is still at its start.
        engine.Step(0.5f);
        Assert.Equal(0f, effect.intensity);

        effect.ignoreTimeScale = true;
        // Unscaled time does advance while the game is paused, which brings the fade to t = 0.5.
        engine.Step(0.5f);
        Assert.Equal(0.5f, effect.intensity, 4);
        Time.timeScale = 1f;
        effect.ignoreTimeScale = false;

        // A disabled effect keeps its fade progress. The 0.5 s spent disabled do not count, and
        // the 0.5 s after it is enabled again complete the fade.
        effect.enabled = false;
        engine.Step(0.5f);
        Assert.Equal(0.5f, effect.intensity, 4);
        effect.enabled = true;
        engine.Step(0.5f);
        Assert.Equal(1f, effect.intensity);

        effect.FadeTo(0f, 1f);
        // Setting the intensity directly cancels the fade. Were it still running, the step of one
        // second below would end at 0.
        effect.intensity = 0.8f;
        Assert.False(effect.isFading);
        engine.Step(1f);
        Assert.Equal(0.8f, effect.intensity);
    }
}
