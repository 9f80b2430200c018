/*
 * Pins down the folder and file names that ContentLayout produces, once as slash-separated
 * resource paths and once as local paths under a content root, along with the rule for which names
 * may be served.
 */
namespace Tovra.Packages.Tests;

public sealed class ContentLayoutTests
{
    [Theory]
    [InlineData(true, "1.2.0", "CDN/Android/TOVRA/V1.2.0")]
    [InlineData(false, "1.2.0", "TEST/Android/TOVRA/V1.2.0")]
    [InlineData(false, "manual-2", "TEST/Android/TOVRA/Vmanual-2")]
    public void Package_folders_are_tree_platform_channel_and_V_with_the_version(bool release, string appVersion, string expected)
    {
        // TreeFor turns the release flag into CDN or TEST. The version is put after the V
        // unchanged, so "manual-2" gives "Vmanual-2".
        Assert.Equal(expected, ContentLayout.ResourcePath(ContentLayout.TreeFor(release), appVersion));
        // Splitting at the slashes and combining again gives the separators of the platform the
        // test runs on.
        Assert.Equal(Path.Combine(["/content", .. expected.Split('/')]), ContentLayout.PackageFolder("/content", ContentLayout.TreeFor(release), appVersion));
    }

    [Fact]
    public void The_version_file_lies_in_the_public_folder()
    {
        Assert.Equal("www_tarq/Android/text/{0}.txt", ContentLayout.VersionFilePattern());
        Assert.Equal("www_tarq/Android/text/TOVGVersion.txt", ContentLayout.VersionFilePath());
        Assert.Equal(Path.Combine("/content", "www_tarq", "Android", "text", "TOVGVersion.txt"), ContentLayout.VersionFile("/content"));
        Assert.True(ContentLayout.IsTree("CDN") && ContentLayout.IsTree("TEST"));
        // Tree names are compared with regard to case.
        Assert.False(ContentLayout.IsTree("cdn"));
    }

    /// <summary>
    /// The refused rows hold a space, an invisible character that reverses text direction, accented
    /// letters, a parent-folder name and an empty name.
    /// </summary>
    [Theory]
    [InlineData("hotupdate_3f2a9c0d11e4b7a8.bundle", true)]
    [InlineData("DefaultPackage_20261223050000.manifest", true)]
    [InlineData("V1.2.0+build~1", true)]
    [InlineData("a b", false)]
    [InlineData("evil\u202Eexe.bundle", false)]
    [InlineData("\u00e9t\u00e9", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void Only_plain_ASCII_names_are_servable(string escaped, bool servable) =>
        Assert.Equal(servable, ContentLayout.IsServableName(System.Text.RegularExpressions.Regex.Unescape(escaped)));
}
