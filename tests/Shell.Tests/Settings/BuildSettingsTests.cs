/*
 * Checks how BuildSettings.Load lays environment variables and an overlay file over a base JSON
 * file. Each test writes its files into a temporary folder and reads the result from the static
 * settings.
 */
namespace Tovra.Shell.Tests.Settings;

[Collection("Engine")]
public sealed class BuildSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tovra settings ").FullName;

    /// <summary>
    /// The settings are static, so they are cleared here to keep a test's values from reaching the
    /// next one.
    /// </summary>
    public void Dispose()
    {
        BuildSettings.Clear();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Environment variable names are written in capitals; they overlay the setting of the same name in any case.</summary>
    [Theory]
    [InlineData("TOVRA__STORAGE__URLSIGNINGKEY")]
    [InlineData("TOVRA__storage__urlSigningKey")]
    public void An_environment_variable_overlays_the_setting_whatever_its_case(string variable)
    {
        var path = Write("settings.json", """{"storage": {"urlSigningKey": "development"}}""");

        // After the TOVRA__ prefix a double underscore stands for the dot, so both spellings lead
        // to storage.urlSigningKey.
        BuildSettings.Load(path, environment: new Dictionary<string, string?> { [variable] = "real" });

        Assert.Equal("real", BuildSettings.GetRequired("storage.urlSigningKey"));
    }

    [Fact]
    public void An_overlay_file_that_is_named_but_missing_is_an_error_not_the_development_secrets()
    {
        var path = Write("settings.json", """{"storage": {"urlSigningKey": "development"}}""");

        var error = Assert.Throws<BuildSettingsException>(() => BuildSettings.Load(path, Path.Combine(folder, "secrets.json")));

        Assert.Contains("secrets.json", error.Message, StringComparison.Ordinal);
        // The message may name the file but must not reveal setting values.
        Assert.DoesNotContain("development", error.Message, StringComparison.Ordinal);
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
