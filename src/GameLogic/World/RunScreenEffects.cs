using Tovra.Engine;
using TovraGame;

/// <summary>
/// The run camera's full-screen effects: during a fever the picture takes the fever colour (a pulsing grade with a
/// vignette) and streaks with a speed blur, both eased in and out on game time; a strike flashes the screen briefly
/// from the side it comes from. They only show the run: nothing here changes the simulation.
/// </summary>
public sealed class RunScreenEffects
{
    public const float FeverFadeInSeconds = 0.45f;
    public const float FeverFadeOutSeconds = 0.8f;
    public const float FlashSeconds = 0.25f;

    /// <summary>How far the fever grade blends the picture towards the fever colour.</summary>
    public const float TintAmount = 0.3f;

    // Where the runner's body is in the run camera's view: the road streaks past it and strikes cut through it.
    private static readonly Vector4 RunnerOnScreen = new(0.5f, 0.43f, 0f, 0f);

    private static readonly int TintColor = Shader.PropertyToID("_TintColor");
    private static readonly int VignetteColor = Shader.PropertyToID("_VignetteColor");
    private static readonly int LineColor = Shader.PropertyToID("_LineColor");
    private static readonly int FlashColor = Shader.PropertyToID("_FlashColor");
    private static readonly int Direction = Shader.PropertyToID("_Direction");

    public RunScreenEffects(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Grade = Add(camera, ScreenShaders.ColorGrade, "Fever grade");
        // The edges glow in the fever colour and the whole look beats twice a second.
        Grade.material!.SetFloat("_Vignette", 0.7f);
        Grade.material.SetFloat("_VignetteRadius", 1.1f);
        Grade.material.SetFloat("_VignetteSoftness", 0.75f);
        Grade.material.SetFloat("_PulseRate", 2f);
        Grade.material.SetFloat("_PulseDepth", 0.35f);
        Blur = Add(camera, ScreenShaders.RadialBlur, "Fever speed blur");
        Blur.material!.SetVector("_Center", RunnerOnScreen);
        Blur.material.SetFloat("_BlurStrength", 0.07f);
        Blur.material.SetFloat("_BlurRadius", 0.35f);
        Flash = Add(camera, ScreenShaders.Flash, "Strike flash");
        Flash.material!.SetVector("_Center", RunnerOnScreen);
    }

    /// <summary>The fever's colour grade with its vignette, drawn first.</summary>
    public ScreenEffect Grade { get; }

    /// <summary>The fever's speed blur and speed lines, drawn over the grade.</summary>
    public ScreenEffect Blur { get; }

    /// <summary>The strike flash, drawn last.</summary>
    public ScreenEffect Flash { get; }

    /// <summary>The side a flash comes from on the screen (x right, y up) for a strike direction.</summary>
    public static Vector4 DirectionOf(DaoGuangType type) => type switch
    {
        DaoGuangType.left => new Vector4(-1f, 0f, 0f, 0f),
        DaoGuangType.Right => new Vector4(1f, 0f, 0f, 0f),
        DaoGuangType.LeftUp => new Vector4(-1f, 1f, 0f, 0f),
        DaoGuangType.RightUp => new Vector4(1f, 1f, 0f, 0f),
        DaoGuangType.LeftDown => new Vector4(-1f, -1f, 0f, 0f),
        DaoGuangType.RightDown => new Vector4(1f, -1f, 0f, 0f),
        _ => new Vector4(0f, 1f, 0f, 0f),
    };

    /// <summary>A fever began: the look takes the current <see cref="PostEffectFever.FeverColor"/> and eases in.</summary>
    public void FeverOn()
    {
        var c = PostEffectFever.FeverColor;
        Grade.material!.SetColor(TintColor, new Color(c.r, c.g, c.b, TintAmount));
        Grade.material.SetColor(VignetteColor, new Color(c.r, c.g, c.b, 1f));
        Blur.material!.SetColor(LineColor, new Color(Mathf.Lerp(c.r, 1f, 0.6f), Mathf.Lerp(c.g, 1f, 0.6f), Mathf.Lerp(c.b, 1f, 0.6f), 0.35f));
        Grade.FadeTo(1f, FeverFadeInSeconds);
        Blur.FadeTo(1f, FeverFadeInSeconds);
    }

    /// <summary>The fever ended (or the run did): the look eases out.</summary>
    public void FeverOff()
    {
        Grade.FadeTo(0f, FeverFadeOutSeconds);
        Blur.FadeTo(0f, FeverFadeOutSeconds);
    }

    /// <summary>A strike: a white flash (a pale fever colour during a fever) from the side of <paramref name="type"/>.</summary>
    public void Strike(DaoGuangType type, bool inFever)
    {
        var c = PostEffectFever.FeverColor;
        Flash.material!.SetColor(FlashColor, inFever ? new Color(Mathf.Lerp(c.r, 1f, 0.5f), Mathf.Lerp(c.g, 1f, 0.5f), Mathf.Lerp(c.b, 1f, 0.5f), 1f) : Color.white);
        Flash.material.SetVector(Direction, DirectionOf(type));
        Flash.intensity = 1f;
        Flash.FadeTo(0f, FlashSeconds);
    }

    private static ScreenEffect Add(Camera camera, string shader, string name)
    {
        var effect = camera.sceneObject.AddComponent<ScreenEffect>();
        effect.material = new Material(Shader.Find(shader)!) { name = name };
        effect.intensity = 0f;
        return effect;
    }
}
