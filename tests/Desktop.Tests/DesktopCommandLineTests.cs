/*
 * Checks how the desktop host's command line becomes either host options or a single line telling
 * the player what is wrong. Refusals come from two stages: Root.Parse finds malformed values and
 * unknown words, which Describe puts into a sentence, while Read takes a clean parse result,
 * checks ranges and combinations, and returns an options and error pair. Each theory pins its rows
 * to the stage that has to catch them, so a check moved from one stage to the other shows up as a
 * failure. No host or engine is started here.
 */
namespace Tovra.Desktop.Tests;

public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// These rows must already fail in the parser. Giving --frames twice is an error rather than
    /// the last one winning, and its message joins both values as '1 2'. The --wardrobe option is a
    /// flag, so the 'yes' after it is left over and gets the same wording as a stray word.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames takes a whole number of frames, zero or more (e.g. 300), not 'abc'.")]
    [InlineData("--frames", "--frames needs a whole number of frames, zero or more (e.g. 300).")]
    [InlineData("--frames 1 --frames 2", "--frames takes one value, a whole number of frames, zero or more (e.g. 300); it was given '1 2'.")]
    [InlineData("--download-speed fast", "--download-speed takes a whole number of KiB per second, one or more (e.g. 64), not 'fast'.")]
    [InlineData("--bogus", "There is no option --bogus; --help lists the options.")]
    [InlineData("--seed one", "--seed takes a whole number (e.g. 1), not 'one'.")]
    [InlineData("--wardrobe yes", "'yes' belongs to no option; --help lists the options.")]
    [InlineData("stray", "'stray' belongs to no option; --help lists the options.")]
    public void A_command_line_that_does_not_parse_is_told_in_one_line_naming_the_option_and_its_value(string arguments, string expected)
    {
        var commandLine = new DesktopCommandLine();
        // Splitting at each space means that no value in these rows can itself contain a space.
        var parsed = commandLine.Root.Parse(arguments.Split(' '));

        Assert.NotEmpty(parsed.Errors);
        Assert.Equal(expected, commandLine.Describe(parsed));
    }

    /// <summary>
    /// Each of these lines parses, so only Read can refuse it. The rows probe edges: 100x100 lies
    /// under the 320x180 minimum, and 2147483647 is the largest int, so multiplying the two sides
    /// would overflow 32 bits. For --language, 'english' shows that case matters and '10' that a
    /// number is not taken for a name. The screenshot row does give --frames 5, which leaves
    /// --headless as the reason for its refusal.
    /// </summary>
    [Theory]
    [InlineData("--frames -3", "--frames takes a whole number of frames, zero or more (e.g. 300), not '-3'.")]
    [InlineData("--download-speed 0", "--download-speed takes a whole number of KiB per second, one or more (e.g. 64), not '0'.")]
    [InlineData("--content-server notaurl", "--content-server takes an http or https base URL (e.g. http://127.0.0.1:8080), not 'notaurl'.")]
    [InlineData("--content-server ftp://host/", "--content-server takes an http or https base URL (e.g. http://127.0.0.1:8080), not 'ftp://host/'.")]
    [InlineData("--language english", "--language takes a language name such as English, ChineseSimplified or Arabic, not 'english'.")]
    [InlineData("--language 10", "--language takes a language name such as English, ChineseSimplified or Arabic, not '10'.")]
    [InlineData("--window 100x100", "--window takes WIDTHxHEIGHT, from 320x180 to 16384x16384 (e.g. 1600x900), not '100x100'.")]
    [InlineData("--window 100000x100000", "--window takes WIDTHxHEIGHT, from 320x180 to 16384x16384 (e.g. 1600x900), not '100000x100000'.")]
    [InlineData("--window 2147483647x2147483647", "--window takes WIDTHxHEIGHT, from 320x180 to 16384x16384 (e.g. 1600x900), not '2147483647x2147483647'.")]
    [InlineData("--screenshot x.png --headless --frames 5", "--screenshot needs a window and --frames N (one or more): the picture is taken after frame N.")]
    [InlineData("--scene demo --language Arabic", "--language does nothing with --scene: it is for the boot, and a named scene does not boot.")]
    [InlineData("--scene demo --content-server http://127.0.0.1:1", "--content-server does nothing with --scene: it is for the boot, and a named scene does not boot.")]
    [InlineData("--content-server http://127.0.0.1:1 --demo-dir /tmp/x", "--demo-dir does nothing with --content-server: the demo folder is for the embedded demo server.")]
    [InlineData("--content-server http://127.0.0.1:1 --download-speed 8", "--download-speed does nothing with --content-server: it limits the embedded demo server.")]
    [InlineData("--headless --window 800x600", "--window does nothing with --headless: there is no window.")]
    [InlineData("--port 70000", "--port takes a port number from 0 to 65535 (0: any free one), not '70000'.")]
    [InlineData("--content-server http://127.0.0.1:1 --port 9000", "--port does nothing with --content-server: it is the embedded demo server's port.")]
    [InlineData("--autoplay 0", "--autoplay takes a number of seconds above 0 (e.g. 20), not '0'.")]
    [InlineData("--autoplay -5", "--autoplay takes a number of seconds above 0 (e.g. 20), not '-5'.")]
    [InlineData("--scene demo --autoplay 20", "--autoplay does nothing with --scene: it is for the boot, and a named scene does not boot.")]
    [InlineData("--scene widgets --wardrobe", "--wardrobe does nothing with --scene: it is for the boot, and a named scene does not boot.")]
    public void Values_out_of_range_and_options_that_would_do_nothing_are_refused_with_one_line(string arguments, string expected)
    {
        var commandLine = new DesktopCommandLine();
        var parsed = commandLine.Root.Parse(arguments.Split(' '));
        // Without this check a row could be refused by the parser and no longer show that Read
        // catches it.
        Assert.Empty(parsed.Errors);

        var (options, error) = commandLine.Read(parsed);

        // A refusal carries no options at all, so a caller cannot go on with half-read settings.
        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// The option has to be the first word of each row, because the expected message is built from
    /// that word.
    /// </summary>
    [Theory]
    [InlineData("--demo-dir /tmp/x")]
    [InlineData("--port 9000")]
    [InlineData("--download-speed 8")]
    public void A_player_build_refuses_the_demo_servers_options(string arguments)
    {
        var commandLine = new DesktopCommandLine(playerBuild: true);

        var (options, error) = commandLine.Read(commandLine.Root.Parse(arguments.Split(' ')));

        Assert.Null(options);
        Assert.Equal($"{arguments.Split(' ')[0]} does nothing in a player build: it packs and serves no demo.", error);
        // The same arguments must be accepted outside a player build, which shows that the build
        // kind alone causes the refusal. If Read refused them, Options would be null, the ?. chain
        // would give null, and 'is false' would not match, so the assertion would fail.
        Assert.True(new DesktopCommandLine(playerBuild: false).Read(new DesktopCommandLine(playerBuild: false).Root.Parse(arguments.Split(' '))).Options?.Boot.PlayerBuild is false);
    }

    [Fact]
    public void A_good_command_line_becomes_host_options()
    {
        var commandLine = new DesktopCommandLine();
        var parsed = commandLine.Root.Parse(["--frames", "300", "--content-server", "http://127.0.0.1:9000/", "--language", "Arabic", "--window", "1600x900", "--autoplay", "20", "--seed", "7", "--mute", "--wardrobe"]);

        var (options, error) = commandLine.Read(parsed);

        // Checked before the options are used, so that a refusal fails with its message instead of
        // a null reference.
        Assert.Null(error);
        Assert.Equal(300, options!.Frames);
        Assert.Equal((1600, 900), (options.WindowWidth, options.WindowHeight));
        // As given: the boot is the one place that trims it.
        Assert.Equal("http://127.0.0.1:9000/", options.Boot.ContentServer);
        Assert.Equal("Arabic", options.Boot.DeviceLanguage);
        // An option that was not given stays null instead of taking a default. The speed could not
        // be set on this line anyway, since --content-server rules it out.
        Assert.Null(options.Boot.DownloadBytesPerSecond);
        Assert.Equal((20d, 7), (options.Boot.AutoplaySeconds, options.Boot.Seed));
        Assert.True(options.Mute);
        Assert.True(options.Boot.OpenWardrobe);
        // The counterpart of the line above: without the flag the wardrobe stays closed.
        Assert.False(commandLine.Read(commandLine.Root.Parse(["--frames", "1"])).Options!.Boot.OpenWardrobe);
    }

    [Fact]
    public void Scene_list_is_a_valid_choice_and_every_named_scene_is_listed_once_with_what_it_shows()
    {
        var commandLine = new DesktopCommandLine();
        var (options, error) = commandLine.Read(commandLine.Root.Parse(["--scene", "list"]));

        Assert.Null(error);
        // Read passes the list word on as the scene, although it refuses an unknown name such as
        // 'nope' below.
        Assert.Equal(Tovra.Scenes.NamedScenes.ListWord, options!.Scene);
        var listing = Tovra.Scenes.NamedScenes.Listing().ToList();
        Assert.Equal(Tovra.Scenes.NamedScenes.Names.Count(), listing.Count);
        // The space after the name keeps a name that begins another one from matching both lines,
        // as 'demo' would match 'demo2 ...'. Together with the equal counts, this leaves no room
        // for a missing, doubled or extra line.
        Assert.All(Tovra.Scenes.NamedScenes.Names, name => Assert.Single(listing, line => line.StartsWith(name + " ", StringComparison.Ordinal)));

        var (_, unknown) = commandLine.Read(commandLine.Root.Parse(["--scene", "nope"]));
        Assert.Equal("There is no scene named 'nope'; known: " + string.Join(", ", Tovra.Scenes.NamedScenes.Names) + ".", unknown);
    }
}
