/*
 * Exercises the pack tool's build, publish and key generation, partly by direct calls and partly
 * by starting the built program as a process. xUnit makes a new instance for each test case, so
 * the constructor lays out a fresh temporary folder with a key pair, two assets and a logic
 * assembly, and Dispose lets go of it. Options turns that layout into valid build settings, and a
 * test replaces just the input it wants to spoil. Refusal tests list the files before and after
 * the run, so their bad input must be in place before the first listing.
 */
using Tovra.Pack;
using Tovra.Packages.Manifests;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

public sealed class PackToolTests : IDisposable
{
    private readonly TempDir dir = new();
    /// <summary>
    /// Path of the private key that the constructor generates. Builds sign with it by default, and
    /// one test generates over it to provoke the refusal.
    /// </summary>
    private readonly string key;

    public PackToolTests()
    {
        key = dir.Combine("keys", "k.pem");
        KeyGenerator.Generate(key, dir.Combine("keys", "k.pub"));
        Directory.CreateDirectory(dir.Combine("assets", "UI"));
        // One asset in a subfolder and one at the top give two separate bundles, ui and root,
        // which the first test expects by name.
        File.WriteAllText(dir.Combine("assets", "UI", "main.prefab"), "{}");
        File.WriteAllText(dir.Combine("assets", "readme.txt"), "hello");
        GameLogicImage.Write(dir.Combine("logic.dll"));
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Null picks the valid input made by the constructor, so a test names only what it varies. The
    /// output argument is a name below the temporary folder, not a full path. The first test relies
    /// on hotupdate being listed here when it expects the logic bundle to be encrypted.
    /// </summary>
    private BuildOptions Options(string? assets = null, string? logic = null, string? keyPath = null, string output = "out") => new()
    {
        AssetsDirectory = assets ?? dir.Combine("assets"),
        LogicAssemblyPath = logic ?? dir.Combine("logic.dll"),
        OutputDirectory = dir.Combine(output),
        PrivateKeyPath = keyPath ?? key,
        PackageVersion = "v1",
        EncryptedBundles = ["hotupdate"],
    };

    [Fact]
    public void Build_writes_bundles_signed_manifest_version_file_and_builtin_list_then_publish_lays_them_out()
    {
        var result = PackBuilder.Build(Options());
        using var publicKey = ManifestKeys.ImportPublicKey(File.ReadAllText(dir.Combine("keys", "k.pub")));
        // Decoding takes the public half of the pair that signed the build, so a manifest signed
        // with another key would not pass here.
        var manifest = ManifestCodec.Decode(File.ReadAllBytes(Path.Combine(result.OutputDirectory, "DefaultPackage_v1.manifest")), publicKey);
        // The comparison is ordered. The folder UI becomes ui, the file directly under assets goes
        // to root, and the logic assembly goes to hotupdate.
        Assert.Equal(["hotupdate", "root", "ui"], manifest.Bundles.Select(b => b.BundleName));
        var logic = manifest.FindBundleOfAsset(BuildOptions.LogicAssetLocation)!;
        Assert.True(logic.Encrypted);
        // Single throws on none or several, so this also proves that the prefab is alone in its
        // bundle.
        Assert.Equal("Assets/UI/main.prefab", manifest.FindBundleOfAsset("Assets/UI/main.prefab")!.Assets.Single());
        Assert.Equal("v1", File.ReadAllText(Path.Combine(result.OutputDirectory, "DefaultPackage.version")));
        var list = BuildinFileList.FromJson(File.ReadAllBytes(Path.Combine(result.OutputDirectory, PackBuilder.BuildinListFileName)))!;
        // Name and checksum are compared as pairs and in order, so the list must mirror the
        // manifest's bundles one for one.
        Assert.Equal(manifest.Bundles.Select(b => (b.FileName, b.FileCrc32)), list.BuildinFiles.Select(f => (f.FileName, f.FileCrc32)));
        // Looks at the raw text because the parsed object cannot show how the JSON property is
        // spelled: FileCRC32 in the file, FileCrc32 in C#.
        Assert.Contains("\"FileCRC32\"", File.ReadAllText(Path.Combine(result.OutputDirectory, PackBuilder.BuildinListFileName)), StringComparison.Ordinal);

        var target = PackPublisher.Publish(new PublishOptions { BuildDirectory = result.OutputDirectory, ContentRoot = dir.Combine("root"), Tree = "CDN", AppVersion = "1.2.0" });
        Assert.Equal(dir.Combine("root", "CDN", "Android", "TOVRA", "V1.2.0"), target);
        // The announced version sits beside the CDN tree, under the content root itself, and is
        // the bare number, while the folder name above adds a V.
        Assert.Equal("1.2.0", File.ReadAllText(dir.Combine("root", "www_tarq", "Android", "text", "TOVGVersion.txt")));
        Assert.True(File.Exists(Path.Combine(target, logic.FileName)));
        // The build folder does hold this list, as read above, so its absence here shows that
        // publishing leaves it out.
        Assert.False(File.Exists(Path.Combine(target, PackBuilder.BuildinListFileName)));
    }

    /// <summary>
    /// Pairs a problem name with a piece of the expected message. A new name also needs its own
    /// step in the test: an unknown one falls through to valid options and untouched assets, so the
    /// build throws nothing and the case fails.
    /// </summary>
    public static TheoryData<string, string> BadInputs => new()
    {
        { "no-assets", "Asset folder not found" },
        { "no-logic", "Game logic assembly not found" },
        { "no-key", "Signing key not found" },
        { "public-key", "not an ECDSA private key" },
        { "unreadable", "Cannot read asset" },
        { "bad-sound", "Cannot pack the sound " },
        { "pipe", "is not a regular file" },
        { "link-outside", "is a link to " },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_gives_a_clear_error_and_writes_nothing(string problem, string message)
    {
        // The first four problems are wrong paths in the options. The others keep the options
        // valid and spoil the asset folder in the steps below.
        var options = problem switch
        {
            "no-assets" => Options(assets: dir.Combine("missing")),
            "no-logic" => Options(logic: dir.Combine("missing.dll")),
            "no-key" => Options(keyPath: dir.Combine("missing.pem")),
            "public-key" => Options(keyPath: dir.Combine("keys", "k.pub")),
            _ => Options(),
        };
        if (problem == "unreadable")
        {
            // A dangling link: listed as an asset, unreadable (permissions do not stop a test run as root).
            File.CreateSymbolicLink(dir.Combine("assets", "UI", "broken.bytes"), dir.Combine("assets", "UI", "nowhere"));
        }
        if (problem == "pipe")
        {
            // Opened for reading, a pipe waits for a writer that never comes.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [dir.Combine("assets", "UI", "stuck.bytes")]);
            // The pipe has to exist before the listing and the build start, or the build could
            // miss it.
            mkfifo.WaitForExit();
        }
        if (problem == "link-outside")
        {
            // The target is readable but lies beside the asset folder, not in it, so only its
            // place can be the reason for the refusal.
            File.WriteAllText(dir.Combine("secret.txt"), "not for players");
            File.CreateSymbolicLink(dir.Combine("assets", "UI", "notes.txt"), dir.Combine("secret.txt"));
        }
        if (problem == "bad-sound")
        {
            // Sixteen bytes with the RIFF and WAVE marks, then a data tag without a length or a
            // format chunk before it: recognisable as a WAV file, but with no sound to read.
            File.WriteAllBytes(dir.Combine("assets", "UI", "click.wav"), "RIFF\0\0\0\0WAVEdata"u8.ToArray());
        }
        var before = dir.AllFiles();
        // Runs on a pool thread so that the wait below can be bounded. A build stuck on the pipe
        // then fails its case after 30 seconds instead of hanging the whole run.
        var build = Task.Run(() => PackBuilder.Build(options));
        // GetResult rethrows the PackException itself. Wait or Result would wrap it in an
        // AggregateException, and Assert.Throws accepts only the exact type. A timeout fails the
        // same way, as a TimeoutException.
        var error = Assert.Throws<PackException>(() => build.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult());
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Equal(before, dir.AllFiles());
        // Checked apart from the listing, because an output folder that was created and left empty
        // holds no file to list.
        Assert.False(Directory.Exists(dir.Combine("out")));
    }

    [Fact]
    public void A_link_among_the_assets_to_a_file_inside_them_is_followed()
    {
        // Counterpart of the link-outside case: the target is inside the asset folder, so the link
        // is accepted.
        File.CreateSymbolicLink(dir.Combine("assets", "UI", "again.txt"), dir.Combine("assets", "readme.txt"));

        var result = PackBuilder.Build(Options());

        // The asset is packed under the link's own name and place, not under those of readme.txt.
        Assert.Contains(result.Manifest.Bundles.SelectMany(b => b.Assets), path => path.EndsWith("UI/again.txt", StringComparison.Ordinal));
    }

    /// <summary>A public key that cannot be written must not leave behind a private key that a second try refuses to replace.</summary>
    [Fact]
    public void Keygen_whose_public_key_cannot_be_written_leaves_no_private_key()
    {
        // A plain file stands where the public key's folder would have to be, so creating that
        // folder fails for every user, root included.
        File.WriteAllText(dir.Combine("a file"), "");
        var privateKey = dir.Combine("new keys", "k.pem");

        Assert.Throws<PackException>(() => KeyGenerator.Generate(privateKey, dir.Combine("a file", "k.pub")));

        Assert.False(File.Exists(privateKey));
        // Repeats the same private path on purpose: a key left over from the failed call would
        // make this one throw.
        var publicKey = KeyGenerator.Generate(privateKey, dir.Combine("new keys", "k.pub"));
        // The returned key text lacks the final line break that the file has.
        Assert.Equal(publicKey + "\n", File.ReadAllText(dir.Combine("new keys", "k.pub")));
    }

    [Fact]
    public void Keygen_never_overwrites_and_refuses_a_path_inside_a_repository()
    {
        // The constructor has already written a key at this path, so the existing file is the
        // reason for the refusal.
        Assert.Throws<PackException>(() => KeyGenerator.Generate(key, null));
        // An empty .git folder is enough to mark the repository. The key is asked for one level
        // further down, so the check has to look at the parent folders too.
        Directory.CreateDirectory(dir.Combine("repo", ".git"));
        Assert.Throws<PackException>(() => KeyGenerator.Generate(dir.Combine("repo", "keys", "k.pem"), null));
        Assert.False(File.Exists(dir.Combine("repo", "keys", "k.pem")));
        // GetUnixFileMode is not supported on Windows. Elsewhere the exact comparison means mode
        // 0600: any bit for group or others fails it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        }
    }

    [Fact]
    public void The_command_line_reports_errors_with_a_non_zero_exit_code()
    {
        // Main runs in this process and its return value is the exit code. The failing build comes
        // first and names the same output folder, so the next call also shows that a refusal does
        // not block a later build.
        Assert.Equal(1, Program.Main(["build", "--assets", dir.Combine("missing"), "--logic", dir.Combine("logic.dll"), "--out", dir.Combine("o"), "--key", key]));
        Assert.Equal(0, Program.Main(["build", "--assets", dir.Combine("assets"), "--logic", dir.Combine("logic.dll"), "--out", dir.Combine("o"), "--key", key, "--package-version", "v2"]));
        Assert.True(File.Exists(dir.Combine("o", "DefaultPackage_v2.manifest")));
    }

    [Fact]
    public async Task Its_report_read_by_a_script_keeps_a_long_output_path_on_one_line()
    {
        // Long enough that a writer folding text at console width would break the path over
        // several lines, which the single-line check at the end would catch.
        var output = dir.Combine("a folder with a rather long name", "and another one below it", "for the build of the package");
        using var pack = AppProcess.Start(PackDll, "build", "--assets", dir.Combine("assets"), "--logic", dir.Combine("logic.dll"), "--key", key, "--out", output, "--package-version", "v3");
        Assert.True(await pack.WaitForExitAsync(TimeSpan.FromSeconds(60)));

        Assert.Equal(0, pack.ExitCode);
        Assert.EndsWith(" in " + output, Assert.Single(pack.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    /// <summary>
    /// The tool's assembly is expected beside the test assembly, and the process tests start it
    /// from there.
    /// </summary>
    private static readonly string PackDll = Path.Combine(AppContext.BaseDirectory, "Tovra.Pack.dll");

    /// <summary>
    /// Callers split the result at spaces again, so the build folder, the temporary folder and the
    /// version must not contain any.
    /// </summary>
    private string Publish(string build, string appVersion, params string[] extra) =>
        string.Join(' ', ["publish", "--build", build, "--root", dir.Combine("root"), "--app-version", appVersion, .. extra]);

    /// <summary>Each case: a command line (with {dir} for the test folder), a piece of its one error line and the exit code (2: usage).</summary>
    public static TheoryData<string, string, int> CommandErrors => new()
    {
        { "bogus", "'bogus' is no command of the pack tool", 2 },
        { "", "Name a command", 2 },
        { "publish --build {dir}/good-build --app-version 1.0.0", "Name one target: --root DIR (a folder) or --to s3://BUCKET/PREFIX (a bucket).", 2 },
        { "publish --build {dir}/good-build --root {dir}/root --endpoint http://127.0.0.1:1 --app-version 1.0.0", "--endpoint is for --to s3://", 2 },
        { "publish --build {dir}/good-build --to s3://x --app-version 1.0.0", "is not a bucket name", 2 },
        { "keygen", "Option '--out' is required.", 2 },
        { "build --bogus --out {dir}/o", "There is no option --bogus", 2 },
        { "build --assets {dir}/assets --logic {dir}/logic.dll --key {dir}/keys/k.pem --out {dir}/o --release -5", "--release takes a whole number, 0 or more (e.g. 42), not '-5'.", 2 },
        { "keygen --out {dir}/keys", "--out names a folder", 1 },
        { "keygen --out {dir}/new/k.pem --public-out {dir}/keys", "--public-out names a folder", 1 },
        { "keygen --out {dir}/new/k.pem --public-out {dir}/a-file/k.pub", "Cannot write the key pair", 1 },
        { "build --assets {dir}/assets --logic {dir}/logic.dll --key {dir}/keys/k.pem --out {dir}/a-file", "The output is a file", 1 },
        { "build --assets {dir}/assets --logic {dir}/logic.dll --key {dir}/keys/k.pem --out {dir}/a-file/out", "is a file", 1 },
        { "build --assets {dir}/assets --logic {dir}/logic.dll --key {dir}/keys/k.pem --out /proc/x", "Cannot write the output folder /proc/x (", 1 },
        { "build --assets {dir}/assets --logic {dir}/assets/readme.txt --key {dir}/keys/k.pem --out {dir}/o", "not a .NET assembly", 1 },
        { "build --assets {dir}/assets --logic {dir}/no-entry.dll --key {dir}/keys/k.pem --out {dir}/o", "no type GameInitialize", 1 },
        { "build --assets {dir}/assets --logic {dir}/namespaced.dll --key {dir}/keys/k.pem --out {dir}/o", "no type GameInitialize", 1 },
        { "publish --build {dir}/broken-build --root {dir}/root --app-version 1.0.0", "Cannot read the build file", 1 },
        { "publish --build {dir}/good-build --root {dir}/a-file/root --app-version 1.0.0", "Cannot write under the content root", 1 },
        { "publish --build {dir}/good-build --root {dir}/root --app-version 1.0.0\u202E", "would not serve the name", 1 },
    };

    /// <summary>Usage mistakes (exit code 2), output and permission problems (1) are one line on standard error, never a stack trace.</summary>
    [Theory]
    [MemberData(nameof(CommandErrors))]
    public async Task Command_errors_are_one_line_with_exit_code_2_for_usage_and_1_otherwise(string commandLine, string message, int exitCode)
    {
        // The fixtures are made for every case, though a command line uses only some of them. This
        // file stands where a case names a folder, so nothing can be created below it.
        File.WriteAllText(dir.Combine("a-file"), "");
        // Each of these two images spoils one thing, the type name here and the namespace in the
        // next. Both must give the same message, since the entry type counts only with the right
        // name and outside a namespace.
        GameLogicImage.Write(dir.Combine("no-entry.dll"), typeName: "Program");
        GameLogicImage.Write(dir.Combine("namespaced.dll"), ns: "Game");
        PackBuilder.Build(Options(output: "good-build"));
        Directory.CreateDirectory(dir.Combine("broken-build"));
        File.WriteAllText(dir.Combine("broken-build", "DefaultPackage.version"), "v1");
        // The link dangles, so the folder lists a bundle that cannot be opened, even when the
        // tests run as root.
        File.CreateSymbolicLink(dir.Combine("broken-build", "ui_0.bundle"), dir.Combine("nowhere"));
        var before = dir.AllFiles();

        // The folder is filled in before unescaping and splitting, so its path must hold neither
        // backslashes nor spaces. Empty entries are dropped, so the empty command line starts the
        // tool with no arguments at all.
        var arguments = System.Text.RegularExpressions.Regex.Unescape(commandLine.Replace("{dir}", dir.Path, StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using var pack = AppProcess.Start(PackDll, arguments);
        Assert.True(await pack.WaitForExitAsync(TimeSpan.FromSeconds(60)));

        Assert.Equal(exitCode, pack.ExitCode);
        Assert.Equal("", pack.Output.Trim());
        // Single fails on any second line, so a stack trace or usage text after the message would
        // be caught.
        var line = Assert.Single(pack.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        // No command line here names a path with .tmp- in it, so the message has to speak of the
        // path the user gave.
        Assert.DoesNotContain(".tmp-", line, StringComparison.Ordinal);
        Assert.Equal(before, dir.AllFiles());
        Assert.False(Directory.Exists(dir.Combine("o")));
    }

    [Fact]
    public void Keygen_makes_the_folder_of_the_public_key()
    {
        // The two folders are both missing and differ, so making the private key's folder is not
        // enough for the public key to be written.
        Assert.Equal(0, Program.Main(["keygen", "--out", dir.Combine("new", "k.pem"), "--public-out", dir.Combine("elsewhere", "k.pub")]));
        Assert.True(File.Exists(dir.Combine("elsewhere", "k.pub")));
    }

    /// <summary>Players compare versions as text: a version file that goes down hides the newer application from them.</summary>
    [Fact]
    public void Publish_refuses_to_lower_the_application_version_unless_asked()
    {
        var build = PackBuilder.Build(Options()).OutputDirectory;
        var versionFile = dir.Combine("root", "www_tarq", "Android", "text", "TOVGVersion.txt");
        Assert.Equal(0, Program.Main(Publish(build, "1.2.0").Split(' ')));

        Assert.Equal(1, Program.Main(Publish(build, "0.9.0").Split(' ')));
        Assert.Equal("1.2.0", File.ReadAllText(versionFile));
        // The refusal must come before anything is placed, so not even a folder for the refused
        // version may exist.
        Assert.False(Directory.Exists(dir.Combine("root", "TEST", "Android", "TOVRA", "V0.9.0")));

        // Publishing the announced version again does not lower it, so it passes without the
        // switch.
        Assert.Equal(0, Program.Main(Publish(build, "1.2.0").Split(' ')));
        Assert.Equal(0, Program.Main(Publish(build, "0.9.0", "--allow-older-app-version").Split(' ')));
        Assert.Equal("0.9.0", File.ReadAllText(versionFile));

        // Publishing for an older version that keeps the newer one announced (the demo does this).
        PackPublisher.Publish(new PublishOptions { BuildDirectory = build, ContentRoot = dir.Combine("root"), Tree = "TEST", AppVersion = "1.3.0" });
        // KeepNewer separates the two effects of a publish: the 1.0.0 folder is filled, while the
        // version file still says 1.3.0.
        PackPublisher.Publish(new PublishOptions
        {
            BuildDirectory = build,
            ContentRoot = dir.Combine("root"),
            Tree = "TEST",
            AppVersion = "1.0.0",
            AppVersionFile = AppVersionFileUpdate.KeepNewer,
        });
        Assert.Equal("1.3.0", File.ReadAllText(versionFile));
        Assert.True(File.Exists(dir.Combine("root", "TEST", "Android", "TOVRA", "V1.0.0", "DefaultPackage.version")));
    }
}
