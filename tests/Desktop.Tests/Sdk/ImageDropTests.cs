/*
 * Drops image files on the image-parts scene and checks three results: the texture on the part,
 * the stored file photos/7.byte, and what the player is told. OpenScene builds the scene and waits
 * until the part has settled on its original or its stored image; Shown then reads the texture
 * from the part's material. The part states live in a static dictionary that outlasts a scene, so
 * OpenScene clears it first, which also lets a second call stand for the next start of the game.
 */
using Tovra.Desktop.Sdk;
using Tovra.Engine;
using Tovra.Scenes.Sdk;

namespace Tovra.Desktop.Tests.Sdk;

/// <summary>A dropped image file on the image-parts scene, stored by the demo game logic in the player's data folder.</summary>
[Collection("Engine")]
public sealed class ImageDropTests
{
    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFklEQVR4nGP4z8DwHwyBNJDBwMDAAAA8yAP9kNV6JAAAAABJRU5ErkJggg==");

    /// <summary>
    /// The refusal messages below show two of these at work: 4096 is the most bytes an image file
    /// may have, and 64 the most pixels on a side.
    /// </summary>
    private static readonly SdkLimits Limits = new(65536, 4096, 64);

    /// <summary>
    /// Works only after OpenScene, because the lookup throws while the part has no entry.
    /// </summary>
    private static Texture? Shown() => UploadImageObjControl.mCachePartUploadImageState[ImagePartsScene.PartId].TargetMat!.GetTexture(UploadImageObjControl.MainTex);

    private static async Task OpenScene(TestEngine engine)
    {
        UploadImageObjControl.mCachePartUploadImageState.Clear();
        ImagePartsScene.Build();
        await engine.PumpUntil(() => UploadImageObjControl.mCachePartUploadImageState.TryGetValue(ImagePartsScene.PartId, out var s) && (s.ViewState == ViewState.Original || s.LocalTexture2D is not null), realSeconds: 10);
    }

    [Fact]
    public async Task A_dropped_png_shows_on_the_part_is_stored_and_comes_back_on_the_next_start()
    {
        using var engine = TestEngine.Start();
        await OpenScene(engine);
        Assert.Equal("checker", Shown()!.name);
        var file = Path.Combine(engine.DataPath, "me.png");
        await File.WriteAllBytesAsync(file, TinyPng);

        ImageDrop.Accept(file, Limits);

        Assert.Equal("me.png", Shown()!.name);
        Assert.True(File.Exists(Path.Combine(engine.DataPath, "photos", "7.byte")));
        // With the states cleared, the picture can only come back from the stored file.
        await OpenScene(engine);
        var stored = Assert.IsType<Texture2D>(Shown());
        Assert.Equal((2, 2), (stored.width, stored.height));
        // The same PNG is decoded afresh for comparison, so the stored copy must match it pixel
        // for pixel and not just in size.
        var dropped = new Texture2D(2, 2);
        Assert.True(dropped.LoadImage(TinyPng));
        Assert.Equal(dropped.GetPixels32(), stored.GetPixels32());
        Assert.Equal(ViewState.Local, UploadImageObjControl.mCachePartUploadImageState[ImagePartsScene.PartId].ViewState);

        UploadImageObjControl.ShareInstance.ResetMatToOriginalAndDeleteLocal(ImagePartsScene.PartId, null);
        Assert.False(File.Exists(Path.Combine(engine.DataPath, "photos", "7.byte")));
    }

    [Theory]
    [InlineData("text", "is not a PNG or JPEG image")]
    [InlineData("broken", "is a broken image")]
    [InlineData("huge", "bytes, more than 4096")]
    [InlineData("giant", "is 16000 × 16000 pixels, more than 64 on a side")]
    public async Task A_file_that_is_no_usable_image_is_refused_with_a_message_and_the_part_keeps_its_texture(string kind, string reason)
    {
        using var engine = TestEngine.Start();
        await OpenScene(engine);
        var file = Path.Combine(engine.DataPath, "drop.png");
        // In a PNG the width and height are bytes 16 to 23, high byte first. "giant" overwrites
        // them with 0x3E80 twice, which is 16000, "broken" ends right after them, and "huge" adds
        // 5000 bytes to pass the limit of 4096.
        await File.WriteAllBytesAsync(file, kind switch
        {
            "text" => "hello"u8.ToArray(),
            "broken" => TinyPng[..24],
            // The header alone, claiming a picture of a gigabyte: refused before anything is decoded.
            "giant" => [.. TinyPng[..16], 0, 0, 0x3E, 0x80, 0, 0, 0x3E, 0x80, .. TinyPng[24..]],
            _ => [.. TinyPng, .. new byte[5000]],
        });

        ImageDrop.Accept(file, Limits);
        // One frame runs before the log and the dialog are examined.
        engine.Step();

        Assert.Equal("checker", Shown()!.name);
        Assert.True(engine.LogSink.Contains("ImageDrop: The image is refused: 'drop.png' ", LogType.Error));
        Assert.True(engine.LogSink.Contains(reason, LogType.Error));
        var dialog = Assert.Single(EngineObject.FindObjectsOfType<SdkDialog>());
        Assert.Equal("Image refused", dialog.title);
        Assert.False(File.Exists(Path.Combine(engine.DataPath, "photos", "7.byte")));
    }

    [Fact]
    public async Task A_damaged_stored_image_is_logged_and_the_part_shows_its_default()
    {
        using var engine = TestEngine.Start();
        Directory.CreateDirectory(Path.Combine(engine.DataPath, "photos"));
        // The file is in place before the scene opens, so the part meets it while loading.
        await File.WriteAllBytesAsync(Path.Combine(engine.DataPath, "photos", "7.byte"), "TVIM\u0002\0\0\0\u0002\0\0\0garbage"u8.ToArray());

        await OpenScene(engine);

        Assert.Equal("checker", Shown()!.name);
        Assert.True(engine.LogSink.Contains("the stored image 7.byte is damaged", LogType.Error));
    }
}
