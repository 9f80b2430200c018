using Tovra.Engine;
using Tovra.Shell;

/// <summary>The game's page in the Play Store app, with the Play Store's web page when the app cannot open.</summary>
public static class GooglePlayStoreUpdater
{
    public const string IntentClassName = "android.content.Intent";
    public const string UriClassName = "android.net.Uri";
    public const string ActionView = "android.intent.action.VIEW";
    public const string PlayStorePackage = "com.android.vending";
    public const int FlagActivityNewTask = 0x10000000;

    /// <summary>The Android package id (build setting "store.googlePlay.packageName").</summary>
    public static string PackageName => BuildSettings.Get(SettingKeys.GooglePlayPackageName);

    /// <summary>The web fallback.</summary>
    public static string url => BuildSettings.Get(SettingKeys.GooglePlayWebHost) + "/store/apps/details?id=" + Uri.EscapeDataString(PackageName);

    public static void UpdateGameAndFailToWebInGooglePlayStore()
    {
        try
        {
            using var uris = new HostClass(UriClassName);
            var data = uris.CallStatic<HostObject>("parse", "market://details?id=" + PackageName);
            using var intent = new HostObject(IntentClassName, ActionView, data);
            // Limits the intent to the Play Store app; without it another app that handles market
            // links could answer.
            intent.Call("setPackage", PlayStorePackage);
            intent.Call("addFlags", FlagActivityNewTask);
            HostActivity.current.Call("startActivity", intent);
        }
        catch (Exception e)
        {
            Log.Error("GooglePlayStoreUpdater: Failed to launch Google Play Store: " + e.Message);
            // The exception ends here, so the caller isn't told that the web page was used.
            Application.OpenURL(url);
        }
    }
}
