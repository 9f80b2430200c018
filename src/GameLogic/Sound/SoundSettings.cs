using Tovra.Engine;

/// <summary>
/// Whether the player wants sound effects and music, kept in the preferences (both on until switched off). A change
/// is announced on the notification centre under the catalogue's names, so whatever makes sound can follow it.
/// </summary>
public static class SoundSettings
{
    public const string SoundKey = "Runner.Sound";
    public const string MusicKey = "Runner.Music";

    public static bool Sound => Preferences.GetInt(SoundKey, 1) != 0;

    public static bool Music => Preferences.GetInt(MusicKey, 1) != 0;

    public static void SetSound(bool on)
    {
        Store(SoundKey, on);
        NotificationCenter.DefaultCenter.PostNotification(on ? NotificationConstant.UI_AUDIO_OPEN : NotificationConstant.UI_AUDIO_CLOSE, null);
        Log.Info("Runner===sound " + (on ? "on" : "off"));
    }

    public static void SetMusic(bool on)
    {
        Store(MusicKey, on);
        NotificationCenter.DefaultCenter.PostNotification(on ? NotificationConstant.UI_MUSIC_OPEN : NotificationConstant.UI_MUSIC_CLOSE, null);
        Log.Info("Runner===music " + (on ? "on" : "off"));
    }

    private static void Store(string key, bool on)
    {
        Preferences.SetInt(key, on ? 1 : 0);
        Preferences.Save();
    }
}
