/*
 * Checks how uploaded part images are cached, shown, saved and reset. The store class records each
 * call and hands out loads that stay pending until a test completes them, so a test can look at
 * the state before and after a load ends. Register brings a part to life inside a frame; the test
 * then finishes the load through Loads and steps the engine again. The store's lists are static,
 * so Start clears them before each test.
 */
using Tovra.Engine;

#pragma warning disable CA1050 // the game logic's store is found by its name without namespace

/// <summary>The game logic's image store as the cache calls it by name; each load waits for the test to finish it.</summary>
public static class UploadPhotoManager
{
    /// <summary>
    /// One line per call in call order, such as "save 3.byte player"; tests compare these texts
    /// literally, so changing the format breaks them.
    /// </summary>
    public static readonly List<string> Calls = [];
    /// <summary>
    /// Keyed by file name, "7.byte" for part "7"; a second load of the same name would replace the
    /// first source here.
    /// </summary>
    public static readonly Dictionary<string, TaskCompletionSource<Texture2D?>> Loads = [];

    public static void SaveImageToLocal(Texture2D texture, string fileName) => Calls.Add("save " + fileName + " " + texture.name);

    public static Task<Texture2D?> LoadImageFromLocalAsync(string fileName)
    {
        Calls.Add("load " + fileName);
        // Left incomplete on purpose: the test ends it with a texture, with null for "nothing
        // stored", or with an exception.
        var load = new TaskCompletionSource<Texture2D?>();
        Loads[fileName] = load;
        return load.Task;
    }

    public static void DeleteLocalImage(string fileName) => Calls.Add("delete " + fileName);

    public static void Clear()
    {
        Calls.Clear();
        Loads.Clear();
    }
}

#pragma warning restore CA1050

namespace Tovra.Shell.Tests.Platform
{
    [Collection("Engine")]
    public sealed class ImageCacheTests
    {
        private static TestEngine Start()
        {
            var engine = TestEngine.Start();
            // Done before any part registers, so calls and loads left by an earlier test cannot
            // satisfy this one's asserts.
            UploadPhotoManager.Clear();
            // Registers this test assembly under the default game-logic name, so the lookup by
            // name ends at the UploadPhotoManager above.
            HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, typeof(UploadPhotoManager).Assembly);
            return engine;
        }

        private static Texture2D Named(string name) => new(2, 2) { name = name };

        /// <summary>Registers from a part component inside a frame, as a scene would.</summary>
        private static Material Register(TestEngine engine, string partId, Texture2D? shown, Texture2D fallback)
        {
            // The caller gets this material back and reads its main texture to see what the part
            // shows; null for shown means it starts without one.
            var material = new Material(Shader.Find("Standard")!);
            material.SetTexture(UploadImageObjControl.MainTex, shown);
            // The work is only queued here and runs during the Step below, so the part is
            // registered by the time this method returns.
            EngineLoop.Post(() =>
            {
                var part = new SceneObject("part " + partId);
                // Kept inactive until the fields are filled, so the component first becomes active
                // with its id, material and fallback in place.
                part.SetActive(false);
                var obj = part.AddComponent<RuvoRodPartUploadImageObj>();
                obj.BindId = partId;
                obj.targetMat = material;
                obj.originalTex2D = fallback;
                part.SetActive(true);
            });
            engine.Step();
            return material;
        }

        [Fact]
        public void A_stored_image_is_shown_when_its_load_finishes_and_without_one_the_default_stays()
        {
            using var engine = Start();
            var fallback = Named("fallback");
            var shown = Named("shown");
            var withImage = Register(engine, "7", shown, fallback);
            var without = Register(engine, "8", null, fallback);

            // A material without texture gets the default at once; both wait in Local.
            Assert.Same(fallback, without.GetTexture(UploadImageObjControl.MainTex));
            // One load per part, in order of registration, with ".byte" added to the id.
            Assert.Equal(["load 7.byte", "load 8.byte"], UploadPhotoManager.Calls);
            Assert.Equal(ViewState.Local, UploadImageObjControl.mCachePartUploadImageState["7"].ViewState);
            var stored = Named("stored");
            UploadPhotoManager.Loads["7.byte"].SetResult(stored);
            UploadPhotoManager.Loads["8.byte"].SetResult(null);
            // Gives the engine a frame to carry on with the finished loads before the results are
            // checked.
            engine.Step();

            var seven = UploadImageObjControl.mCachePartUploadImageState["7"];
            Assert.Same(stored, withImage.GetTexture(UploadImageObjControl.MainTex));
            Assert.Equal(ViewState.Local, seven.ViewState);
            // The original is the texture the material already had, not the fallback, which serves
            // only materials without one.
            Assert.Same(shown, seven.OriginalTexture2D);
            // A null load moves the state from Local to Original, while part 7 stays Local with
            // its stored texture.
            Assert.Equal(ViewState.Original, UploadImageObjControl.mCachePartUploadImageState["8"].ViewState);
        }

        [Fact]
        public void The_first_registration_of_an_id_wins()
        {
            using var engine = Start();
            var first = Register(engine, "5", Named("a"), Named("f"));
            // Same id with another material: the cache keeps the first, so the upload below
            // changes only that one, and no second load starts.
            var second = Register(engine, "5", Named("b"), Named("f"));
            var picture = Named("player");

            UploadImageObjControl.ShareInstance.UploadImageAndChangeToLocal("5", picture, null);

            Assert.Same(picture, first.GetTexture(UploadImageObjControl.MainTex));
            Assert.NotSame(picture, second.GetTexture(UploadImageObjControl.MainTex));
            Assert.Single(UploadPhotoManager.Calls, c => c.StartsWith("load", StringComparison.Ordinal));
        }

        [Fact]
        public void Upload_switches_at_once_then_saves_then_completes_and_reset_always_deletes_and_completes()
        {
            using var engine = Start();
            var original = Named("original");
            var material = Register(engine, "3", original, Named("f"));
            // Ends the pending load with nothing stored, so the upload below starts from the
            // original image.
            UploadPhotoManager.Loads["3.byte"].SetResult(null);
            engine.Step();
            var control = UploadImageObjControl.ShareInstance;
            var picture = Named("player");
            var order = new List<string>();

            // The callback notes the store's latest call at the moment it runs; "save 3.byte
            // player" there proves that saving came before completion.
            control.UploadImageAndChangeToLocal("3", picture, () => order.Add("complete after " + UploadPhotoManager.Calls[^1]));
            Assert.Same(picture, material.GetTexture(UploadImageObjControl.MainTex));
            control.ResetMatToOriginalAndDeleteLocal("3", () => order.Add("reset"));
            Assert.Same(original, material.GetTexture(UploadImageObjControl.MainTex));
            // A second reset with nothing left to undo still deletes and completes, which is why
            // two deletes are expected below.
            control.ResetMatToOriginalAndDeleteLocal("3", () => order.Add("reset again"));
            // For an id that was not registered, neither call runs its callback, so "never" must
            // stay out of the order list.
            control.UploadImageAndChangeToLocal("unknown", picture, () => order.Add("never"));
            control.ResetMatToOriginalAndDeleteLocal("unknown", () => order.Add("never"));

            Assert.Equal(["complete after save 3.byte player", "reset", "reset again"], order);
            Assert.Equal(2, UploadPhotoManager.Calls.Count(c => c == "delete 3.byte"));
            Assert.Null(UploadImageObjControl.mCachePartUploadImageState["3"].LocalTexture2D);
            Assert.Same(control, UploadImageObjControl.ShareInstance);
            // The control lives in the persistent scene.
            Assert.Equal(SceneManager.PersistentSceneName, control.sceneObject.scene!.name);
        }

        [Fact]
        public void A_failed_load_is_logged_and_the_part_shows_its_default()
        {
            using var engine = Start();
            var original = Named("original");
            var material = Register(engine, "9", original, Named("f"));

            // The failure must end in the log, not in the test: the part falls to Original and
            // keeps the texture it had.
            UploadPhotoManager.Loads["9.byte"].SetException(new InvalidDataException("9.byte is no image"));
            engine.Step();

            var state = UploadImageObjControl.mCachePartUploadImageState["9"];
            Assert.Equal(ViewState.Original, state.ViewState);
            Assert.Same(original, material.GetTexture(UploadImageObjControl.MainTex));
            Assert.True(engine.LogSink.Contains("9.byte is no image", LogType.Error));
        }

        [Fact]
        public void Quitting_puts_every_part_back_to_its_default()
        {
            using var engine = Start();
            var original = Named("original");
            var material = Register(engine, "4", original, Named("f"));
            UploadPhotoManager.Loads["4.byte"].SetResult(Named("stored"));
            engine.Step();
            // Reading the property makes sure the shared control exists before the quit is
            // announced.
            _ = UploadImageObjControl.ShareInstance;

            engine.Loop.NotifyApplicationQuit();

            Assert.Same(original, material.GetTexture(UploadImageObjControl.MainTex));
        }
    }
}
