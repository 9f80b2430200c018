using System.Collections;
using Tovra.Engine;
using TovraGame;

namespace Tovra.Scenes.Effects;

/// <summary>
/// Plays the game logic's part on the effects stage: a new fever level every second (the painter is enabled again
/// to take its colour), the road colour switched every two seconds and the road texture every four.
/// </summary>
public sealed class EffectsStageDriver : Script
{
    public const float FeverInterval = 1f;
    public const float ColorInterval = 2f;
    public const float TextureInterval = 4f;

    /// <summary>The road colours the switch alternates between, starting with the second.</summary>
    public static readonly Color[] RoadColors = [Color.white, new(1f, 0.55f, 0.45f, 1f)];

    public SceneObject? feverPainter;
    public Texture? dayRoad;
    public Texture? nightRoad;

    private float clock;
    private int feverLevel;
    private int colorSwitches;
    private int textureSwitches;

    /// <summary>The fever level the stage is at: whole seconds since it started.</summary>
    public int FeverLevel => feverLevel;

    protected override void Start() => EnterFeverLevel(0);

    protected override void Update()
    {
        clock += Time.deltaTime;
        var level = (int)(clock / FeverInterval);
        if (level != feverLevel)
        {
            EnterFeverLevel(level);
        }
        var colors = (int)(clock / ColorInterval);
        if (colors != colorSwitches)
        {
            colorSwitches = colors;
            Post(NotificationConstant.Notify_Change_RoadShaderColor, "color", RoadColors[colors % RoadColors.Length]);
        }
        var textures = (int)(clock / TextureInterval);
        if (textures != textureSwitches && dayRoad is not null && nightRoad is not null)
        {
            textureSwitches = textures;
            Post(NotificationConstant.Notify_Change_RoadTexture, "road", textures % 2 == 0 ? dayRoad : nightRoad);
        }
    }

    private static void Post(string name, string key, object value) =>
        NotificationCenter.DefaultCenter.PostNotification(null, name, new Hashtable { [key] = value });

    private void EnterFeverLevel(int level)
    {
        feverLevel = level;
        HotDllLoader.CallDefaultHotDllStaticMethod(EffectsScene.FeverLevelsType, "SetFeverLevel", level);
        if (feverPainter is not null && feverPainter)
        {
            feverPainter.SetActive(false);
            feverPainter.SetActive(true);
        }
    }
}
