using Tovra.Engine;
using Tovra.Shell;

/// <summary>The App Store's update and review pages, with the store's web page when they cannot open.</summary>
public static class AppleStoreUpdater
{
    public const string ReviewQuery = "?mt=8&action=write-review";

    /// <summary>The App Store app id (build setting "store.appStore.appId").</summary>
    public static string IOS_APP_ID => BuildSettings.Get(SettingKeys.AppStoreAppId);

    /// <summary>The app's page in the store app, "itms-apps" scheme.</summary>
    public static string storeUrl => BuildSettings.Get(SettingKeys.AppStoreHost) + "/app/id" + IOS_APP_ID;

    /// <summary>The web fallback.</summary>
    public static string url => BuildSettings.Get(SettingKeys.AppStoreWebHost) + "/cn/app/id" + IOS_APP_ID;

    public static void UpdateGameAndFailToWebInAppStore() => OpenOrFallBack(storeUrl, nameof(UpdateGameAndFailToWebInAppStore));

    public static void WriteReviewAndFailToWebInAppStore() => OpenOrFallBack(storeUrl + ReviewQuery, nameof(WriteReviewAndFailToWebInAppStore));

    private static void OpenOrFallBack(string page, string caller)
    {
        try
        {
            Application.OpenURL(page);
        }
        catch (Exception e)
        {
            Log.Error(caller + ": " + e.Message);
            Application.OpenURL(url);
            throw;
        }
    }
}
