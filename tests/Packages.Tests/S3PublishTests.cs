/*
 * Runs the publisher in-process, the pack tool as a separate process, and the address parser
 * alone, which needs no server. The two server tests each start their own server, bucket and
 * package world and release them at the end, so they share nothing but the constants. The bucket
 * must be created before the first publish. After publishing, the tests read the bucket back with
 * an S3 client, so they do not rest on the publisher's own report.
 */
using Amazon.S3.Model;
using Tovra.Engine;
using Tovra.Pack;
using Tovra.Pack.S3;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>
/// Publishing into a bucket through the S3 API, against moto's S3 server: the layout and cache headers of the objects,
/// a second publish that uploads nothing, the refusals of a folder publish held against the bucket's objects, and a
/// client that updates from the bucket's own address.
/// </summary>
[Collection("Engine")]
public sealed class S3PublishTests
{
    private const string Bucket = "tovra-content";
    /// <summary>
    /// Two path parts, so the tests also cover a prefix with a slash inside. It has none at either
    /// end, because the code that builds keys adds them.
    /// </summary>
    private const string Prefix = "studio/live";

    [MotoFact]
    public async Task A_publish_lays_out_cacheable_bundles_a_second_uploads_nothing_and_a_client_updates_from_the_bucket()
    {
        await using var moto = await MotoServer.StartAsync();
        await moto.CreateBucketAsync(Bucket);
        await using var world = PackageWorld.Create();
        // The logic bundle is encrypted here, so loading it at the end also proves that the client
        // can decrypt what came from the bucket.
        var build = world.Publish("v1", new() { ["ui"] = new() { ["t.txt"] = Fixtures.Bytes(5000) } }, encrypted: "hotupdate");
        using var client = moto.Client();
        var location = S3Target.Parse($"s3://{Bucket}/{Prefix}");
        var options = new PublishOptions { BuildDirectory = build.OutputDirectory, Tree = PackageWorld.Tree, AppVersion = PackageWorld.AppVersion };
        var steps = new List<string>();

        // The callback keeps the step names in the order they are reported, which is compared with
        // the upload order below.
        var first = await S3Publisher.PublishAsync(options, location, client, (step, _, _) => steps.Add(step));

        var package = Prefix + "/" + PackageWorld.ResourcePath + "/";
        // Sorted ordinally to match the order of the upload report. A culture-aware sort could
        // place punctuation and upper case differently.
        var bundles = build.Manifest.Bundles.Select(b => package + b.FileName).Order(StringComparer.Ordinal).ToList();
        // The order protects clients during a publish: a pointer uploaded before the objects it
        // leads to would send them to files that are not there yet.
        string[] pointers = [package + build.ManifestFileName, package + "DefaultPackage.version", Prefix + "/www_tarq/Android/text/TOVGVersion.txt"];
        // Bundles first, then the manifest, the package's pointer, the application version file last.
        Assert.Equal([.. bundles, .. pointers], first.Uploaded);
        // Files in the package folder are reported by bare name, so the keys are cut after their
        // last slash. The application version file is reported by its path below the prefix, and
        // Done closes the list.
        Assert.Equal([.. bundles.Select(k => k[(k.LastIndexOf('/') + 1)..]), build.ManifestFileName, "DefaultPackage.version", "www_tarq/Android/text/TOVGVersion.txt", "Done"], steps);
        foreach (var key in first.Uploaded)
        {
            var head = await client.GetObjectMetadataAsync(Bucket, key);
            // A version file keeps its name from one release to the next, so a cached copy would
            // hide the new one. Bundles get the immutable value instead.
            Assert.Equal(bundles.Contains(key) ? S3Publisher.ImmutableCacheControl : S3Publisher.NoCache, head.Headers.CacheControl);
        }
        var second = await S3Publisher.PublishAsync(options, location, client);
        Assert.Empty(second.Uploaded);
        // The second run still goes through the same keys in the same order, but reports them as
        // present instead of uploading them.
        Assert.Equal(first.Uploaded, second.AlreadyThere);

        using var engine = TestEngine.Start();
        var bucketUrl = $"{moto.Endpoint}/{Bucket}/{Prefix}";
        var device = await world.InitPackageAsync(engine, world.HostParameters(bucketUrl));
        // The steps build on each other: initialise, update the manifest, download, load. The
        // operation's own error is the assert message, so a failure shows its cause.
        var update = await PackageWorld.UpdateManifestAsync(engine, device);
        Assert.True(update.Status == OperationStatus.Succeed, update.Error);
        var downloader = await PackageWorld.DownloadAsync(engine, device);
        Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
        var logic = device.LoadAssetAsync<TextAsset>(PackageWorld.LogicLocation);
        await engine.PumpUntil(() => logic.isDone);
        Assert.Equal(world.LogicBytes, logic.GetAssetObject<TextAsset>()!.bytes);
    }

    /// <summary>The pack tool as a studio runs it: credentials only from the environment, every refusal one line and exit 1.</summary>
    [MotoFact]
    public async Task The_pack_tool_refuses_an_older_application_version_and_a_lower_release_against_the_bucket()
    {
        await using var moto = await MotoServer.StartAsync();
        await moto.CreateBucketAsync(Bucket);
        await using var world = PackageWorld.Create();
        var newer = world.Publish("v2", new() { ["ui"] = new() { ["t.txt"] = Fixtures.Bytes(500) } }).OutputDirectory;
        // Gives an argument array, not one string, so a build folder with spaces stays a single
        // argument.
        string[] Publish(string buildFolder, string appVersion) =>
            ["publish", "--build", buildFolder, "--to", $"s3://{Bucket}/{Prefix}", "--endpoint", moto.Endpoint, "--tree", "TEST", "--app-version", appVersion];

        using (var published = AppProcess.Start(moto.Environment, PackTool(), Publish(newer, "1.2.0")))
        {
            Assert.True(await published.WaitForExitAsync(TimeSpan.FromMinutes(1)));
            Assert.True(published.ExitCode == 0, published.Output + published.Errors);
            Assert.Contains("uploaded", published.Output, StringComparison.Ordinal);
        }
        using (var older = AppProcess.Start(moto.Environment, PackTool(), Publish(newer, "1.1.0")))
        {
            Assert.True(await older.WaitForExitAsync(TimeSpan.FromMinutes(1)));
            Assert.Equal(1, older.ExitCode);
            // Compares the whole text, because the user needs both versions and the name of the
            // switch from it.
            Assert.Equal("error: The content root already announces application version 1.2.0; publishing 1.1.0 would roll every player back "
                + "(versions compare as text). Use --allow-older-app-version to do that on purpose.", older.Errors.Trim());
        }
        using var client = moto.Client();
        // The closing slash limits the listing to this version's folder. An empty result shows
        // that the refusal came before any upload.
        var listed = await client.ListObjectsV2Async(new ListObjectsV2Request { BucketName = Bucket, Prefix = Prefix + "/TEST/Android/TOVRA/V1.1.0/" });
        // The list can be null when nothing matches, hence the fallback to an empty one.
        Assert.Empty(listed.S3Objects ?? []);

        // An earlier release built later is refused before anything is placed: devices would refuse it anyway.
        var rollback = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = world.Dir.Combine("src-v2"),
            LogicAssemblyPath = world.Dir.Combine("Assembly-GameLogic-v2.dll"),
            OutputDirectory = world.Dir.Combine("build-old"),
            PrivateKeyPath = world.KeyPath,
            PackageVersion = "v0",
            ReleaseNumber = world.LastBuild!.Manifest.ReleaseNumber - 1,
        }).OutputDirectory;
        // The application version equals the announced 1.2.0, so that check passes. What remains
        // to refuse is the release number, one below that of the published v2.
        using var refused = AppProcess.Start(moto.Environment, PackTool(), Publish(rollback, "1.2.0"));
        Assert.True(await refused.WaitForExitAsync(TimeSpan.FromMinutes(1)));
        Assert.Equal(1, refused.ExitCode);
        Assert.StartsWith("error: The package folder serves v2, release ", refused.Errors.Trim(), StringComparison.Ordinal);
        Assert.Single(refused.Errors.Trim().Split('\n'));
        // The pointer still names v2, so the refused publish did not replace it.
        var pointer = await client.GetObjectAsync(Bucket, Prefix + "/TEST/Android/TOVRA/V1.2.0/DefaultPackage.version");
        using var reader = new StreamReader(pointer.ResponseStream);
        Assert.Equal("v2", await reader.ReadToEndAsync());
    }

    /// <summary>
    /// Covers a missing slash after the scheme, a bucket name with upper case and an underscore,
    /// which S3 does not allow, an empty path part and a part that climbs upwards.
    /// </summary>
    [Theory]
    [InlineData("s3:/bucket/x", "--to takes s3://BUCKET/PREFIX")]
    [InlineData("s3://Bucket_Upper/x", "'Bucket_Upper' is not a bucket name")]
    [InlineData("s3://bucket/a//b", "has an empty, '.' or '..' part")]
    [InlineData("s3://bucket/a/../b", "has an empty, '.' or '..' part")]
    public void A_bucket_address_that_is_not_one_is_refused(string text, string refusal)
    {
        var error = Assert.Throws<PackException>(() => S3Target.Parse(text));

        Assert.Contains(refusal, error.Message, StringComparison.Ordinal);
    }

    private static string PackTool() => Path.Combine(AppContext.BaseDirectory, "Tovra.Pack.dll");
}
