/*
 * Loads the fixture image as the default game logic and calls it through HotGameLogic, which finds
 * members by name. Images are saved, loaded and deleted under one file name, so those calls depend
 * on their order.
 */
using Tovra.Engine;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public class HotGameLogicTests
{
    [Fact]
    public async Task The_shell_reaches_the_game_logic_members_by_their_names()
    {
        using var engine = TestEngine.Start();
        var image = HotFixtureImage.Read();
        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, HotAssemblyLoader.Load(image, HotDllLoader.DefaultAssemblyName));
        var transform = new SceneObject("Aoe").transform;
        var texture = new TextAsset([1, 2, 3], "photo");

        HotGameLogic.UpdateAoeKeepDown(transform);
        HotGameLogic.SaveImageToLocal(texture, "7.byte");

        Assert.True(HotGameLogic.IsShiPeiGao);
        Assert.False(HotGameLogic.PlayerIsInResult);
        Assert.Same(texture, await HotGameLogic.LoadImageFromLocalAsync<TextAsset>("7.byte"));
        HotGameLogic.DeleteLocalImage("7.byte");
        Assert.Null(await HotGameLogic.LoadImageFromLocalAsync<TextAsset>("7.byte"));
        Assert.Equal(default, HotGameLogic.FeverColor); // this game logic has no fever painter
        // Returns nothing to compare, so this call passes as long as it does not throw.
        HotGameLogic.ChangeMaterialToCurFeverFudaoTexture(texture);
        var kept = HotDllLoader.GetDefaultHotDllStaticFieldValue<List<Transform>>("Player", "Kept");
        // Reads the game logic's own list to prove that UpdateAoeKeepDown arrived there with the
        // same transform.
        Assert.Same(transform, Assert.Single(kept!));
    }
}
