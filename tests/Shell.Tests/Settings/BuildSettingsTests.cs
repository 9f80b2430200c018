/*
 * Exercises the loading of build settings from a JSON file, with environment variables or a second
 * file laid over it, and the errors for inputs that can't be used. Each test writes its files into
 * a temporary folder of its own, loads them into the static settings, and Dispose clears both.
 */
namespace Tovra.Shell.Tests.Settings;

[Collection("Engine")]
public sealed class BuildSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tovra settings ").FullName;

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

        // The prefix TOVRA__ is dropped and each further double underscore separates levels, so
        // STORAGE__URLSIGNINGKEY reaches storage.urlSigningKey.
        BuildSettings.Load(path, environment: new Dictionary<string, string?> { [variable] = "real" });

        Assert.Equal("real", BuildSettings.GetRequired("storage.urlSigningKey"));
    }

    [Fact]
    public void An_overlay_file_that_is_named_but_missing_is_an_error_not_the_development_secrets()
    {
        var path = Write("settings.json", """{"storage": {"urlSigningKey": "development"}}""");

        // secrets.json is never written. The error must name it without quoting the value already
        // present in the first file.
        var error = Assert.Throws<BuildSettingsException>(() => BuildSettings.Load(path, Path.Combine(folder, "secrets.json")));

        Assert.Contains("secrets.json", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("development", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_pipe_or_a_device_given_as_the_settings_is_refused_in_one_line_without_waiting()
    {
        var pipe = Path.Combine(folder, "settings.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            await mkfifo.WaitForExitAsync();
        }
        foreach (var (path, reason) in new[] { (pipe, "is not a regular file"), ("/dev/zero", "longer than 1048576 bytes") })
        {
            // Opening a pipe that has no writer can block forever, so the load runs on another
            // thread; after ten seconds WaitAsync throws a TimeoutException, which fails the
            // assertion instead of hanging the suite. The endless device is stopped by the size
            // limit.
            var load = Task.Run(() => BuildSettings.Load(path));

            var error = await Assert.ThrowsAsync<BuildSettingsException>(() => load.WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        }
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
