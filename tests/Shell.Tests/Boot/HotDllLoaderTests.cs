/*
 * Checks how HotDllLoader reaches static fields and methods of a registered assembly by type and
 * member name. Most tests register this test assembly under the default name through
 * RegisterTestAssembly, so that the names lead to FakePlayer. The others register nothing, or load
 * an assembly from bytes with HotAssemblyLoader and register that. FakePlayer's state is static
 * and outlives a test, so a test that changes a field puts it back, and one that reads the call
 * list clears it first.
 */
using Tovra.Engine;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public class HotDllLoaderTests
{
    /// <summary>
    /// Looked up as text, so the compiler will not notice when FakePlayer is renamed or moved to
    /// another namespace.
    /// </summary>
    private const string Player = "Tovra.Shell.Tests.Boot.FakePlayer";

    [Fact]
    public void Class_wide_fields_read_by_name_and_a_missing_one_reads_empty()
    {
        using var engine = RegisterTestAssembly();

        Assert.True(HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(Player, "IS_IN_RESULT"));
        // The extra S matches no field, and the read gives default(bool) instead of throwing.
        Assert.False(HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(Player, "IS_IN_RESULTS"));
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), HotDllLoader.GetDefaultHotDllStaticFieldValue<Color>(Player, "FeverColor"));
        Assert.Equal(default, HotDllLoader.GetDefaultHotDllStaticFieldValue<Color>(Player, "NoColour"));
        // NoName does exist, so this null is the field's own value and not the answer for a
        // missing field.
        Assert.Null(HotDllLoader.GetDefaultHotDllStaticFieldValue<string>(Player, "NoName"));
    }

    [Fact]
    public void A_field_read_sees_every_change_of_the_value()
    {
        using var engine = RegisterTestAssembly();
        // Reading once before the change lets any cache fill up. The lookup may be remembered, but
        // a remembered value would make the next read return true.
        Assert.True(HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(Player, "IS_IN_RESULT"));

        FakePlayer.IS_IN_RESULT = false;
        try
        {
            Assert.False(HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(Player, "IS_IN_RESULT"));
        }
        finally
        {
            FakePlayer.IS_IN_RESULT = true;
        }
    }

    [Fact]
    public void Methods_are_called_by_name_with_the_overload_that_fits_and_a_missing_one_is_ignored()
    {
        using var engine = RegisterTestAssembly();
        FakePlayer.Calls.Clear();

        HotDllLoader.CallDefaultHotDllStaticMethod(Player, "Record", "first");
        // The calls switch between one argument and none, so a lookup remembered by name alone
        // would pick the wrong overload on a later call.
        HotDllLoader.CallDefaultHotDllStaticMethod(Player, "Overloaded", 7);
        HotDllLoader.CallDefaultHotDllStaticMethod(Player, "Overloaded");
        HotDllLoader.CallDefaultHotDllStaticMethod(Player, "Overloaded", 8);
        HotDllLoader.CallDefaultHotDllStaticMethod(Player, "NoSuchMethod", "x");

        Assert.Equal(["first", "int 7", "none", "int 8"], FakePlayer.Calls);
    }

    [Fact]
    public void Results_come_back_typed_and_empty_for_a_missing_method_or_an_absent_result()
    {
        using var engine = RegisterTestAssembly();

        Assert.Equal(42, HotDllLoader.GetDefaultHotDllStaticMethod<int>(Player, "Twice", 21));
        Assert.Equal(0, HotDllLoader.GetDefaultHotDllStaticMethod<int>(Player, "Missing", 21));
        Assert.Null(HotDllLoader.GetDefaultHotDllStaticMethod<string>(Player, "Nothing"));
        // A result of the wrong type throws, unlike a missing method, which quietly gives the
        // default.
        Assert.Throws<InvalidCastException>(() => HotDllLoader.GetDefaultHotDllStaticMethod<int>(Player, "Text"));
    }

    [Fact]
    public void Adding_a_name_twice_keeps_the_second_assembly_and_forgets_cached_lookups()
    {
        using var engine = RegisterTestAssembly();
        // Puts the lookup in use before the assembly is replaced. The second assembly has no
        // FakePlayer, so the final read is false only if the earlier lookup was forgotten.
        Assert.True(HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(Player, "IS_IN_RESULT"));

        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, typeof(Log).Assembly);

        Assert.Same(typeof(Log).Assembly, HotDllLoader.GetAssembly(HotDllLoader.DefaultAssemblyName));
        Assert.False(HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(Player, "IS_IN_RESULT"));
    }

    [Fact]
    public void Before_the_game_logic_is_registered_reads_are_empty_and_reported_once()
    {
        using var engine = TestEngine.Start();

        Assert.False(HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(Player, "IS_IN_RESULT"));
        Assert.False(HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(Player, "IS_IN_RESULT"));
        HotDllLoader.CallDefaultHotDllStaticMethod(Player, "Record", "never");

        Assert.Null(HotDllLoader.GetAssembly(HotDllLoader.DefaultAssemblyName));
        // Three accesses fail above, two reads and one call, yet one error is logged.
        Assert.Single(engine.LogSink.Entries, e => e.Type == LogType.Error);
        // The default name is listed even though GetAssembly returns null for it, so a listed name
        // does not prove that an assembly is there.
        Assert.Equal(["Assembly-GameLogic"], HotDllLoader.AssemblyNames);
    }

    [Fact]
    public void An_image_loaded_from_bytes_shares_the_engine_types_and_is_reachable_by_name()
    {
        using var engine = TestEngine.Start();
        var image = HotFixtureImage.Read();

        var assembly = HotAssemblyLoader.Load(image, HotDllLoader.DefaultAssemblyName);
        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, assembly);

        var entry = assembly.GetType("HotFixture.HotEntry")!;
        // Holds only if the image's reference to the engine resolves to the assembly already
        // loaded. A second copy would bring its own Script type, and the entry could not be added
        // as a component.
        Assert.True(typeof(Script).IsAssignableFrom(entry));
        Assert.NotNull(new SceneObject("GameInitialize").AddComponent(entry));
        Assert.True(HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>("HotFixture.HotEntry", "Started"));
        HotDllLoader.CallDefaultHotDllStaticMethod("HotFixture.HotEntry", "Touch");
        // Static fields belong to the loaded assembly, so Calls starts fresh with this image and
        // the single Touch makes it 1.
        Assert.Equal(1, HotDllLoader.GetDefaultHotDllStaticFieldValue<int>("HotFixture.HotEntry", "Calls"));
        Assert.Equal("value 3", HotDllLoader.GetDefaultHotDllStaticMethod<string>("HotFixture.HotEntry", "Describe", 3));
        Assert.Equal(0.5f, HotDllLoader.GetDefaultHotDllStaticFieldValue<Color>("HotFixture.HotEntry", "Tint").g);
    }

    [Fact]
    public void Every_load_gets_its_own_context_so_a_new_image_of_the_same_name_loads_beside_the_old()
    {
        var image = HotFixtureImage.Read();

        var first = HotAssemblyLoader.Load(image, "Assembly-GameLogic", collectible: true);
        var second = HotAssemblyLoader.Load(image, "Assembly-GameLogic", collectible: true);

        Assert.NotSame(first, second);
        // Types from two loads differ even with equal names and bytes, so an object of the first
        // cannot be cast to the type of the second.
        Assert.NotSame(first.GetType("HotFixture.HotEntry"), second.GetType("HotFixture.HotEntry"));
    }

    [Fact]
    public void Bytes_that_are_no_assembly_are_refused()
    {
        Assert.Throws<BadImageFormatException>(() => HotAssemblyLoader.Load(new byte[] { 0x4D, 0x5A, 1, 2, 3 }, "Assembly-GameLogic"));
    }

    /// <summary>
    /// The caller owns the engine and must dispose it. Registration follows the start, since a
    /// newly started engine begins with no default assembly, as the test without registration
    /// relies on.
    /// </summary>
    private static TestEngine RegisterTestAssembly()
    {
        var engine = TestEngine.Start();
        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, typeof(FakePlayer).Assembly);
        return engine;
    }
}
