/*
 * Contract that XhsApi calls through: InitSDK comes first, and a share returns a text that may be
 * null besides taking an optional listener.
 */
using Bridge.Common;

namespace Bridge.XhsSDK;

/// <summary>The Xiaohongshu operations behind <see cref="XhsApi"/>.</summary>
public interface IBridge
{
    void InitSDK(IBridgeListener? listener);

    string? ShareImage(string title, string content, string[] imagePaths, IBridgeListener? listener);

    string? ShareVideo(string title, string content, string videoPaths, string imagePath, IBridgeListener? listener);

    void OpenUrlInXhs(string url);

    bool IsInstalled();
}
