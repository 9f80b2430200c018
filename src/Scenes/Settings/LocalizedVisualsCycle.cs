using Tovra.Engine;
using Tovra.Widgets;

namespace Tovra.Scenes.Settings;

/// <summary>
/// Moves the player language through the looks of <see cref="LocalizedVisualsScene"/> at a fixed pace and lets
/// the visuals follow: a new logo (its changer acts once, when it first runs) and the sign enabled again (its
/// changer acts on every enable). The player's own stored choice comes back when the screen goes.
/// </summary>
public sealed class LocalizedVisualsCycle : Script
{
    internal UIPanel? panel;
    internal UILabel? caption;
    internal ChangeMainTextcureByLangurage? sign;

    private SceneObject? logo;
    private string? storedChoice;
    private int index = -1;
    private float waited;

    /// <summary>The language on screen now.</summary>
    public string Language { get; private set; } = "";

    /// <summary>
    /// A cycle on <paramref name="panel"/> (the logo is made there, at <see cref="LocalizedVisualsScene.LogoPosition"/>)
    /// that also enables <paramref name="sign"/> again and writes the language into <paramref name="caption"/>, each when given.
    /// </summary>
    public static LocalizedVisualsCycle AddTo(UIPanel panel, ChangeMainTextcureByLangurage? sign = null, UILabel? caption = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var cycle = panel.sceneObject.AddComponent<LocalizedVisualsCycle>();
        cycle.panel = panel;
        cycle.sign = sign;
        cycle.caption = caption;
        return cycle;
    }

    /// <summary>Shows the player's language when it has a look, else the first look's.</summary>
    public void ShowPlayerLanguage()
    {
        var current = GameLanguageIP.sysLanguage;
        Show(LocalizedVisualsScene.Looks.Any(look => look.Language == current) ? current : LocalizedVisualsScene.Looks[0].Language);
    }

    /// <summary>Makes <paramref name="language"/> the player language and shows its visuals.</summary>
    public void Show(string language)
    {
        if (storedChoice is null)
        {
            _ = GameLanguageIP.systemLanguage; // a first start stores the device language first
            storedChoice = Preferences.GetString(GameLanguageIP.LanguagePreferenceKey);
        }
        GameLanguageIP.SetPlayerLanguage(language);
        Language = GameLanguageIP.sysLanguage;
        index = IndexOf(Language);
        waited = 0f;
        if (logo is not null)
        {
            Destroy(logo);
        }
        logo = LocalizedVisualsScene.BuildLogo(panel!);
        if (sign is not null && sign)
        {
            sign.enabled = false;
            sign.enabled = true;
        }
        if (caption is not null && caption)
        {
            var note = index >= 0 && LocalizedVisualsScene.Looks[index].Title is null ? ": no logo or texture of its own, the English ones show" : "";
            caption.text = FormattableString.Invariant($"Player language: {Language}{note} (the next one every {LocalizedVisualsScene.SwitchSeconds} s)");
        }
    }

    protected override void Update()
    {
        waited += Time.deltaTime;
        if (waited >= LocalizedVisualsScene.SwitchSeconds)
        {
            Show(LocalizedVisualsScene.Looks[(index + 1) % LocalizedVisualsScene.Looks.Count].Language);
        }
    }

    protected override void OnDestroy() => RestoreChoice();

    protected override void OnApplicationQuit() => RestoreChoice();

    private void RestoreChoice()
    {
        if (storedChoice is not null)
        {
            GameLanguageIP.SetPlayerLanguage(storedChoice);
            storedChoice = null;
        }
    }

    private static int IndexOf(string language)
    {
        for (var i = 0; i < LocalizedVisualsScene.Looks.Count; i++)
        {
            if (LocalizedVisualsScene.Looks[i].Language == language)
            {
                return i;
            }
        }
        return -1;
    }
}
