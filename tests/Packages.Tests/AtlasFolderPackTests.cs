/*
 * Builds packages from asset folders that contain a NAME.atlas folder and checks what comes out.
 * The constructor prepares a temporary folder with a key pair, a logic assembly and a small valid
 * Hud atlas. Build packs such a folder in this process, and OpenBundle opens one bundle of the
 * result for UIAtlasLoader. The failure test spoils the prepared atlas and runs the pack tool as
 * its own process, since it checks the exit code and the error output.
 */
using Tovra.Engine;
using Tovra.Pack;
using Tovra.Packages.Manifests;
using Tovra.Packages.Tests.Support;
using Tovra.Widgets;

namespace Tovra.Packages.Tests;

/// <summary>Folders named NAME.atlas are packed into NAME.png and NAME.atlas.json inside the bundle, which the toolkit loads.</summary>
[Collection("Engine")]
public sealed class AtlasFolderPackTests : IDisposable
{
    /// <summary>
    /// The sprites come from the repository's sources, not from the build output, so the tests must
    /// run somewhere below the repository's root.
    /// </summary>
    private static readonly string DemoAtlasFolder = Path.Combine(RepositoryRoot(), "assets", "package", "Widgets", "Widgets.atlas");
    private static readonly string PackDll = Path.Combine(AppContext.BaseDirectory, "Tovra.Pack.dll");

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and may
    /// damage the atlas in it freely.
    /// </summary>
    private readonly TempDir dir = new();
    private readonly string key;

    public AtlasFolderPackTests()
    {
        key = dir.Combine("keys", "k.pem");
        // The build signs its manifest, so the private key must exist before Build or the pack
        // tool runs.
        KeyGenerator.Generate(key, dir.Combine("keys", "k.pub"));
        GameLogicImage.Write(dir.Combine("logic.dll"));
        // A "Hud" atlas of two of the demo's sprites inside the "ui" bundle, beside a loose PNG that stays as it is.
        var atlas = dir.Combine("assets", "UI", "Hud.atlas");
        Directory.CreateDirectory(atlas);
        File.Copy(Path.Combine(DemoAtlasFolder, "button.png"), Path.Combine(atlas, "button.png"));
        File.Copy(Path.Combine(DemoAtlasFolder, "star.png"), Path.Combine(atlas, "star.png"));
        // The four numbers are left, bottom, right and top. They all differ, so a swapped pair
        // would show in the border check.
        File.WriteAllText(Path.Combine(atlas, "borders.json"), """{"button": [14, 12, 10, 8]}""");
        // Neither a PNG nor the borders file: it must turn up neither as a sprite nor as an asset
        // of the bundle.
        File.WriteAllText(Path.Combine(atlas, "notes.txt"), "not a sprite");
        File.Copy(Path.Combine(DemoAtlasFolder, "heart.png"), dir.Combine("assets", "UI", "heart.png"));
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Packs any assets folder with this instance's key and logic assembly. Overwrite lets a build
    /// replace the output of an earlier one.
    /// </summary>
    private BuildResult Build(string assets) => PackBuilder.Build(new BuildOptions
    {
        AssetsDirectory = assets,
        LogicAssemblyPath = dir.Combine("logic.dll"),
        OutputDirectory = dir.Combine("out"),
        PrivateKeyPath = key,
        PackageVersion = "v1",
        Overwrite = true,
    });

    /// <summary>
    /// Finds the entry by its name in the manifest, because the file's name on disk differs from
    /// it. OpenContent gives the decompressed content, and the checksum passed on is the one over
    /// that content, not over the stored file.
    /// </summary>
    private static AssetBundle OpenBundle(BuildResult result, string bundleName)
    {
        var entry = result.Manifest.Bundles.Single(b => b.BundleName == bundleName);
        using var content = BundleCompression.OpenContent(entry, File.OpenRead(Path.Combine(result.OutputDirectory, entry.FileName)));
        return AssetBundle.LoadFromStream(content, entry.ContentCrc)!;
    }

    [Fact]
    public void An_atlas_folder_is_packed_into_the_bundle_and_loads_with_its_sprites_rectangles_and_borders()
    {
        using var engine = TestEngine.Start();
        var result = Build(dir.Combine("assets"));

        var ui = result.Manifest.Bundles.Single(b => b.BundleName == "ui");
        // The atlas folder becomes two assets, while heart.png beside it keeps its own path;
        // button.png, star.png, borders.json and notes.txt do not appear.
        Assert.Equal(["Assets/UI/Hud.atlas.json", "Assets/UI/Hud.png", "Assets/UI/heart.png"], ui.Assets.Order(StringComparer.Ordinal));
        var bundle = OpenBundle(result, "ui");
        var atlas = UIAtlasLoader.FromBundle(bundle, "Hud");
        Assert.NotNull(atlas);
        // The same atlas is also found by its full asset path without an extension, not only by
        // its short name.
        Assert.Equal(["button", "star"], UIAtlasLoader.FromBundle(bundle, "Assets/UI/Hud")!.spriteList.Select(s => s.name));
        Assert.Equal("Hud", atlas.name);
        Assert.Equal(["button", "star"], atlas.spriteList.Select(s => s.name));
        var button = atlas.GetSprite("button")!;
        Assert.Equal((48, 48), (button.width, button.height));
        Assert.Equal((14, 12, 10, 8), (button.borderLeft, button.borderBottom, button.borderRight, button.borderTop));
        // The star is not named in borders.json, and a sprite left out there gets no border.
        Assert.False(atlas.GetSprite("star")!.hasBorder);

        // Each rectangle holds the pixels of its own file.
        var texture = (Texture2D)atlas.texture!;
        foreach (var sprite in atlas.spriteList)
        {
            // The size of 1 by 1 is only a start: LoadImage resizes the texture to that of the
            // PNG.
            var source = new Texture2D(1, 1);
            Assert.True(source.LoadImage(File.ReadAllBytes(Path.Combine(DemoAtlasFolder, sprite.name + ".png"))));
            Assert.Equal((source.width, source.height), (sprite.width, sprite.height));
            // Every fifth pixel in each direction is enough to notice a shifted or flipped sprite:
            // for the 48 by 48 button that is 0, 5 ... 45, ten per axis and 100 in all.
            for (var y = 0; y < sprite.height; y += 5)
            {
                for (var x = 0; x < sprite.width; x += 5)
                {
                    // Compared as Color32, in whole bytes, so tiny float differences do not count.
                    // The sprite's x and y move the point from its own file into the shared
                    // texture.
                    Assert.Equal((Color32)source.GetPixel(x, y), (Color32)texture.GetPixel(sprite.x + x, sprite.y + y));
                }
            }
        }
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void The_demo_package_carries_the_widgets_atlas()
    {
        using var engine = TestEngine.Start();
        var result = Build(Path.Combine(RepositoryRoot(), "assets", "package"));
        var atlas = UIAtlasLoader.FromBundle(OpenBundle(result, "widgets"), "Widgets");
        Assert.NotNull(atlas);
        Assert.Equal(["button", "circle", "frame", "heart", "smile", "star", "tile", "tilebox", "white"], atlas.spriteList.Select(s => s.name));
        Assert.Equal(14, atlas.GetSprite("button")!.borderLeft);
        Assert.Equal(8, atlas.GetSprite("frame")!.borderTop);
        // A path with ".atlas/" in it would mean that a source file of the atlas was packed as an
        // asset of its own.
        Assert.DoesNotContain(result.Manifest.Bundles.SelectMany(b => b.Assets), a => a.Contains(".atlas/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is the file to write into the atlas folder, its content and a part of the expected
    /// error. The first adds an unreadable image; the others replace the valid borders.json with a
    /// wrong count, an unknown sprite and broken JSON.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFolders => new()
    {
        { "broken.png", "not an image", "Atlas image is not a readable PNG file: {atlas}/broken.png" },
        { "borders.json", "{\"button\": [1, 2]}", "Atlas border of 'button' must be four numbers" },
        { "borders.json", "{\"ghost\": [1, 2, 3, 4]}", "names a sprite that has no PNG file, 'ghost'" },
        { "borders.json", "[1, 2", "Atlas borders file is not a map of sprite name" },
    };

    [Theory]
    [MemberData(nameof(BrokenFolders))]
    public async Task A_broken_atlas_folder_fails_the_build_with_one_line(string file, string content, string message)
    {
        // The folder was valid after the constructor, so the one file written here is the only
        // cause of the failure.
        var atlas = dir.Combine("assets", "UI", "Hud.atlas");
        File.WriteAllText(Path.Combine(atlas, file), content);
        string[] arguments = ["build", "--assets", dir.Combine("assets"), "--logic", dir.Combine("logic.dll"), "--out", dir.Combine("out"), "--key", key];
        using var pack = AppProcess.Start(PackDll, arguments);
        Assert.True(await pack.WaitForExitAsync(TimeSpan.FromSeconds(60)));

        Assert.Equal(1, pack.ExitCode);
        // Exactly one line may reach the error output; together with the check for "   at " below,
        // this keeps stack traces away from the user.
        var line = Assert.Single(pack.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(message.Replace("{atlas}", atlas, StringComparison.Ordinal), line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", pack.Output + pack.Errors, StringComparison.Ordinal);
        // The atlas has to be refused before any output is made, so a failed build leaves no
        // half-written package.
        Assert.False(Directory.Exists(dir.Combine("out")));
    }

    /// <summary>
    /// Walks up from the test assembly's folder until a folder holds the solution file, and throws
    /// when the top of the drive is reached without one.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tovra.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("The tests run outside the repository.");
    }
}
