using Tovra.Engine;
using Tovra.Widgets;

/// <summary>The settings panel's switches for sound effects and music; each press flips one and shows its new state.</summary>
public static class SoundToggles
{
    /// <summary>Adds the two switches to the settings panel, under <paramref name="holder"/>.</summary>
    public static (UIButton Sound, UIButton Music) Build(UIPanel panel, Transform holder)
    {
        // Sound comes first in the reading direction: on the right in a right-to-left language.
        var side = GameTexts.IsRightToLeft ? -1f : 1f;
        var sound = Toggle(panel, holder, "SoundToggle", "Sound", new Vector2(-250f * side, -200f), () => SoundSettings.Sound, SoundSettings.SetSound);
        var music = Toggle(panel, holder, "MusicToggle", "Music", new Vector2(250f * side, -200f), () => SoundSettings.Music, SoundSettings.SetMusic);
        return (sound, music);
    }

    public static string Caption(string key, bool on) => GameTexts.Get(key) + ": " + GameTexts.Get(on ? "On" : "Off");

    private static UIButton Toggle(UIPanel panel, Transform holder, string name, string key, Vector2 position, Func<bool> isOn, Action<bool> set)
    {
        UILabel? caption = null;
        var button = WidgetKit.Button(panel, name, Caption(key, isOn()), position, 220, 50, () =>
        {
            var on = !isOn();
            set(on);
            caption!.text = Caption(key, on);
        }, UiKit.Faint, 22);
        button.transform.SetParent(holder, worldPositionStays: true);
        caption = button.transform.Find("Caption")!.GetComponent<UILabel>();
        return button;
    }
}
