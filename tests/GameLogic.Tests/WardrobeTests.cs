/*
 * Buys and wears equipment through the static Wardrobe, then checks the hero that results. The
 * rule tests start a bare engine, fix the settings, add coins with GameProgress.Record and call
 * Wardrobe directly. The hero tests start a whole game through GameHarness and reach the model by
 * way of Flow.Home or Flow.Run. Coins, outfit and hero provider are static state, so a test opens
 * its engine or game before touching them and disposes it at the end.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.GameLogic.Tests;

/// <summary>Buying and wearing the hero's equipment, the dressed hero and its fallback to boxes.</summary>
[Collection("Engine")]
public sealed class WardrobeTests
{
    /// <summary>
    /// Top_B costs 120, so the rows sit on both sides of that limit: 200 leaves 80, exactly 120
    /// leaves 0, and 119 is one short and stays whole.
    /// </summary>
    [Theory]
    [InlineData(200, WardrobePurchase.Bought, 80)]
    [InlineData(120, WardrobePurchase.Bought, 0)]
    [InlineData(119, WardrobePurchase.TooFewCoins, 119)]
    [InlineData(0, WardrobePurchase.TooFewCoins, 0)]
    public void Buying_spends_the_price_only_when_the_coins_suffice(int coins, WardrobePurchase expected, long left)
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        GameProgress.Record(score: 0, coins: coins);

        Assert.Equal(expected, Wardrobe.Buy("Top_B"));

        Assert.Equal(left, GameProgress.Coins);
        Assert.Equal(expected == WardrobePurchase.Bought, Wardrobe.IsOwned("Top_B"));
        // A model not owned cannot be put on; one bought can.
        Assert.Equal(expected == WardrobePurchase.Bought, Wardrobe.Wear("Top_B"));
    }

    /// <summary>
    /// Top_A is its slot's first model and is owned without buying; Cape_A is not a model the
    /// wardrobe knows. The balance of 500 keeps a lack of coins from being the reason for the
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("Top_A", WardrobePurchase.AlreadyOwned)]
    [InlineData("Cape_A", WardrobePurchase.Unknown)]
    public void A_refused_purchase_spends_nothing(string model, WardrobePurchase expected)
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        GameProgress.Record(score: 0, coins: 500);

        Assert.Equal(expected, Wardrobe.Buy(model));

        Assert.Equal(500, GameProgress.Coins);
    }

    [Fact]
    public void Bought_models_and_the_outfit_are_kept_across_a_restart_and_ownership_cannot_be_written_by_hand()
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        GameProgress.Record(score: 0, coins: 300);
        Assert.Equal(WardrobePurchase.Bought, Wardrobe.Buy("Weapon_B"));
        Assert.True(Wardrobe.Wear("Weapon_B"));

        // Stands in for the restart: the state in memory is dropped, and the data path has to be
        // pointed at the same folder again before anything is read, or the saved progress would
        // not be found.
        EngineState.Reset();
        ApplicationHost.PersistentDataPath = engine.DataPath;

        // Weapon_B costs 150 of the 300 coins recorded before the restart.
        Assert.Equal(150, GameProgress.Coins);
        Assert.True(Wardrobe.IsOwned("Weapon_B"));
        // The outfit is a list in slot order, so the weapon's place is looked up in the catalog's
        // slots instead of being fixed here.
        Assert.Equal("Weapon_B", Wardrobe.Outfit[WardrobeCatalog.Slots.ToList().IndexOf("Weapon")]);
        // An outfit naming a model not bought wears the slot's first model instead.
        Preferences.SetString(Wardrobe.OutfitKey, "Top_B,Weapon_B");
        // Only Weapon_B was bought, so Top_B falls back to Top_A while Weapon_B stays. The four
        // slots the text does not name get their first model too.
        Assert.Equal(["Top_A", "Gloves_A", "Bottom_A", "Boots_A", "Hair_A", "Weapon_B"], Wardrobe.Outfit);
    }

    [Fact]
    public void Without_the_Character_bundle_the_hero_is_made_of_boxes_and_one_line_says_so()
    {
        using var game = GameHarness.Start();

        Assert.IsType<BoxHeroProvider>(GameHero.Provider);
        // Exactly one entry may mention the bundle, so a fallback that logged again for each hero
        // it makes would fail here.
        Assert.Single(game.Engine.LogSink.Entries, e => e.Message.Contains("the Character bundle cannot be loaded", StringComparison.Ordinal));
        Assert.NotNull(game.Flow.Home!.Stage!.Hero!.transform.Find("Body"));
    }

    [Fact]
    public void Putting_on_a_bought_model_in_the_wardrobe_combines_the_hero_again()
    {
        using var game = GameHarness.Start(dressed: true);
        Assert.IsType<CharacterHeroProvider>(GameHero.Provider);
        GameProgress.Record(score: 0, coins: 100);
        var home = game.Flow.Home!;
        // The component is fetched once and read again after the purchases, so the hero must be
        // changed in place; a replaced hero would leave this reference showing the old clothes.
        var look = home.Stage!.Hero!.GetComponent<CharacterHeroLook>()!;
        Assert.Contains("Top_A", look.Worn);

        var start = home.StartButton!.sceneObject;
        // Proves that the point hits Start while the wardrobe is closed. Without this, the check
        // after opening it could pass merely because the point misses the button.
        Assert.Same(start, Tovra.Widgets.UICamera.Raycast(new Vector2(0f, -70f))?.sceneObject);
        home.ToggleWardrobe();
        // The open wardrobe covers Start: a press there does not start a run.
        Assert.NotSame(start, Tovra.Widgets.UICamera.Raycast(new Vector2(0f, -70f))?.sceneObject);
        Assert.Equal(["Top_A", "Top_B"], home.Stage.Shown.Select(model => model.name));
        // The not-owned model stands darkened beside one freshly spawned in its own colours.
        var fresh = ((CharacterHeroProvider)GameHero.Provider).Spawn("Top_B", home.Stage.transform)!;
        // Shown[1] is Top_B, which is not owned yet. The margin of 0.1 keeps a rounding difference
        // from counting as darkened.
        Assert.True(Brightness(home.Stage.Shown[1]) < Brightness(fresh) - 0.1f);
        // Top_B costs 120 and only 100 coins are there, so the press changes neither the outfit
        // nor the balance.
        WidgetKit.Click(home.Wardrobe!.Buttons["Top_B"]);
        Assert.Contains("Top_A", look.Worn);
        Assert.Equal(100, GameProgress.Coins);

        // A first press offers the model at its price; the second buys it.
        WidgetKit.Click(home.Wardrobe.Buttons["Gloves_B"]);
        Assert.Equal("Gloves_B", home.Wardrobe.Offered);
        Assert.Equal(100, GameProgress.Coins);
        WidgetKit.Click(home.Wardrobe.Buttons["Gloves_B"]);
        // Gloves_B costs 60, and 100 - 60 = 40. The purchase also puts the gloves on without a
        // separate press.
        Assert.Equal(40, GameProgress.Coins);
        Assert.Contains("Gloves_B", look.Worn);
        Assert.NotNull(look.Skin!.GetComponent<SkinnedMeshRenderer>());
    }

    /// <summary>
    /// Takes the V of HSV, which is the largest of red, green and blue, from the first skinned
    /// renderer's material. Inactive children are searched as well; a model without a skinned
    /// renderer would throw at the index.
    /// </summary>
    private static float Brightness(SceneObject model)
    {
        var color = model.GetComponentsInChildren<SkinnedMeshRenderer>(true)[0].material!.GetColor("_Color");
        Color.RGBToHSV(color, out _, out _, out var value);
        return value;
    }

    [Fact]
    public void The_dressed_hero_plays_the_bot_run_to_the_result_with_the_score_of_the_boxes_hero()
    {
        (int, int) Play(bool dressed)
        {
            // Both runs share the seed and the autoplay time, so the hero's look is the only thing
            // that differs between them.
            using var game = GameHarness.Start(autoplaySeconds: 12f, seed: 3, dressed: dressed);
            game.StepUntil(() => game.Flow.Screen == GameScreen.Result, 60 * 20);
            // The entries are turned into text so that a failure prints the messages and
            // exceptions themselves.
            Assert.Empty(game.Engine.LogSink.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message + e.Exception));
            if (dressed)
            {
                Assert.NotNull(game.Flow.Run!.World!.Hero.GetComponent<CharacterHeroLook>()!.Clip);
            }
            return game.Flow.LastRun!.Value;
        }

        // Tuples compare by value, so both numbers of the last run must match.
        Assert.Equal(Play(dressed: false), Play(dressed: true));
    }

    [Fact]
    public void Dragging_over_the_home_hero_turns_it_and_it_faces_front_again_after_the_drag()
    {
        using var game = GameHarness.Start(dressed: true);
        var area = SceneObject.Find("Hero drag area")!;
        var holder = game.Flow.Home!.Stage!.Rotation!.transform;

        // Calls the drag handlers by name on the area itself, so no pointer input has to be
        // simulated.
        area.SendMessage("OnDragStart");
        area.SendMessage("OnDrag", new Vector2(-60f, 0f));
        area.SendMessage("OnDragEnd");
        // A drag of -60 turns the holder by about +30 degrees: half a degree per unit, with the
        // sign reversed.
        Assert.InRange(holder.localEulerAngles.y, 29f, 31f);

        game.Engine.Step(GameHarness.Frame, 60 * 4);
        var yaw = holder.localEulerAngles.y % 360f;
        // Front is 0 degrees, but the angle may settle just below it and read as 359.8, so both
        // ends of the circle are accepted.
        Assert.True(yaw < 0.5f || yaw > 359.5f, "the hero faces " + yaw);
    }
}
