/*
 * Defines the options of the desktop host, gives a reason in one line when a command line is
 * refused, and turns an accepted one into HostOptions. The caller parses with Root and hands the
 * result either to Describe, when it did not parse, or to Read, which checks ranges and
 * combinations that parsing alone lets through. Both word their refusals from the same table of
 * expected values, keyed by the option objects, so a result has to come from the Root of the same
 * instance. Read stops at the first mistake and returns either options or an error, with the other
 * one null. Combinations that would leave an option without effect are judged in Unused.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Tovra.Desktop.Boot;
using Tovra.Engine;
using Tovra.Render;
using Tovra.Scenes;

namespace Tovra.Desktop;

/// <summary>
/// The desktop host's command line. Every mistake is refused with one line that names the option and what it
/// takes: a value that does not parse, a value out of range, and options that would do nothing together.
/// </summary>
public sealed class DesktopCommandLine
{
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window; nothing is drawn, everything else behaves the same." };
    private readonly Option<bool> mute = new("--mute") { Description = "Play no sound; the game runs as it would with sound." };
    /// <summary>
    /// Nullable, as are the other number options, so that an absent option reads as null and stays
    /// distinct from 0. In the headless loop, null runs without a limit while 0 runs no frame.
    /// </summary>
    private readonly Option<int?> frames = new("--frames") { HelpName = "N", Description = "Stop cleanly after this many frames." };
    private readonly Option<DirectoryInfo?> dataDir = new("--data-dir") { HelpName = "DIR", Description = "Folder for the player's data (preferences, package cache, log); default: the user's data folder." };
    private readonly Option<FileInfo?> screenshot = new("--screenshot") { HelpName = "FILE.png", Description = "Save the window as a PNG file after --frames frames, then exit." };
    private readonly Option<string?> scene = new("--scene") { HelpName = "NAME", Description = "Open a named scene instead of booting; \"--scene list\" prints the names." };
    private readonly Option<FileInfo?> settings = new("--settings") { HelpName = "FILE", Description = "Build settings file; default: the development settings beside the application." };
    private readonly Option<FileInfo?> overlay = new("--settings-overlay") { HelpName = "FILE", Description = "Secrets laid over the build settings, from a file outside the repository (or TOVRA_SETTINGS_OVERLAY)." };
    private readonly Option<FileInfo?> hostSettings = new("--host-settings") { HelpName = "FILE", Description = "What the host application reports: version name, environment, switches." };
    private readonly Option<string?> contentServer = new("--content-server") { HelpName = "URL", Description = "Base URL of another content server, which also serves the version file; without it the demo publishes its package and serves it itself." };
    private readonly Option<DirectoryInfo?> demoDir = new("--demo-dir") { HelpName = "DIR", Description = "The demo's working folder (content root, builds, signing keys); default: ~/.local/share/tovra-demo." };
    /// <summary>
    /// Null and 0 mean different things to the embedded server: null tries 8080 first and then a
    /// free port, 0 asks for a free port at once, and any other number fails when it is taken.
    /// </summary>
    private readonly Option<int?> port = new("--port") { HelpName = "N", Description = "The demo's embedded content server listens on this port (0: any free one); default 8080, or a free port when that is taken." };
    private readonly Option<int?> speed = new("--download-speed") { HelpName = "KIB", Description = "Limit the demo server's package downloads to this many KiB per second, to watch them." };
    private readonly Option<string?> windowSize = new("--window") { HelpName = "WIDTHxHEIGHT", Description = "Window size; default 1280x720 (the window can also be resized)." };
    private readonly Option<FileInfo?> sdkAnswers = new("--sdk-answers") { HelpName = "FILE", Description = "Scripted outcomes of the SDK stand-ins (pay, auth, share, ...), so their flows run without a person." };
    private readonly Option<double?> autoplay = new("--autoplay") { HelpName = "SECONDS", Description = "Let the game's deterministic bot play: press Start, run this many seconds of game time, show the result." };
    private readonly Option<int?> seed = new("--seed") { HelpName = "N", Description = "The seed of the road the game lays out (with --autoplay the same seed gives the same score)." };
    private readonly Option<bool> wardrobe = new("--wardrobe") { Description = "Open the game's wardrobe as soon as the home screen appears (with --autoplay the bot still presses Start after a second)." };
    private readonly Option<string?> language = new("--language") { HelpName = "NAME", Description = "The device language, e.g. English, ChineseSimplified, Arabic. The first start stores it; afterwards the stored choice wins." };

    /// <summary>What each option that takes a value expects, as a person would say it.</summary>
    private readonly Dictionary<Option, string> expected;

    /// <summary>
    /// Makes Unused refuse the demo's options, and goes on to the boot in BootOptions.
    /// </summary>
    private readonly bool playerBuild;

    /// <param name="playerBuild">a player build, which has no demo to pack or serve (default: what this executable is)</param>
    public DesktopCommandLine(bool? playerBuild = null)
    {
        this.playerBuild = playerBuild ?? BuildKind.IsPlayerBuild;
        // Refuse indexes this table directly, so an option checked through it must have an entry
        // here. --headless and --mute have none, and a parse error on them falls back to the
        // parser's own text. The wording is written to follow "takes" or "needs" in a sentence.
        expected = new()
        {
            [frames] = "a whole number of frames, zero or more (e.g. 300)",
            [dataDir] = "a folder",
            [screenshot] = "a PNG file name",
            [scene] = "a scene name (\"--scene list\" prints them)",
            [settings] = "a settings file",
            [overlay] = "a settings file",
            [hostSettings] = "a settings file",
            [contentServer] = "an http or https base URL (e.g. http://127.0.0.1:8080)",
            [demoDir] = "a folder",
            [speed] = "a whole number of KiB per second, one or more (e.g. 64)",
            [port] = "a port number from 0 to 65535 (0: any free one)",
            [windowSize] = "WIDTHxHEIGHT, from 320x180 to 16384x16384 (e.g. 1600x900)",
            [language] = "a language name such as English, ChineseSimplified or Arabic",
            [sdkAnswers] = "an answers file",
            [autoplay] = "a number of seconds above 0 (e.g. 20)",
            [seed] = "a whole number (e.g. 1)",
            [wardrobe] = "no value (or true or false)",
        };
        // An option missing from this list is unknown to the parser, and using it would be
        // reported as a stray token even though its field exists.
        Root = new RootCommand("Tovra: the desktop shell of the Tovra runner game.")
        {
            headless, mute, frames, dataDir, screenshot, scene, settings, overlay, hostSettings, contentServer, demoDir, port, speed, language, windowSize, sdkAnswers, autoplay, seed, wardrobe,
        };
    }

    /// <summary>
    /// The caller parses the arguments with this; the result then goes to Describe or Read.
    /// </summary>
    public RootCommand Root { get; }

    /// <summary>The one line that tells what is wrong with a command line that did not parse.</summary>
    public string Describe(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // Stray tokens are told before the parser's errors, and only the first one is named. A
        // mistyped "--fames" is reported as an unknown option, a loose "300" as a value that
        // belongs to no option.
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-')
                ? $"There is no option {token}; --help lists the options."
                : $"'{token}' belongs to no option; --help lists the options.";
        }
        // Needs a result with at least one error; on a command line that parsed without stray
        // tokens this index throws.
        var error = result.Errors[0];
        // An error can hang on the option itself or on its argument, whose parent is the option.
        // Any other symbol gives null and ends at the parser's own message.
        var optionResult = error.SymbolResult switch
        {
            OptionResult o => o,
            ArgumentResult { Parent: OptionResult o } => o,
            _ => null,
        };
        if (optionResult is not null && expected.TryGetValue(optionResult.Option, out var wanted))
        {
            var given = string.Join(" ", optionResult.Tokens.Select(t => t.Value));
            // Several values, say 1 and 2 for --frames, are shown together as '1 2', since each
            // may be valid alone and only their number is wrong.
            if (optionResult.Tokens.Count > 1)
            {
                return $"{optionResult.Option.Name} takes one value, {wanted}; it was given '{given}'.";
            }
            // No text means the value is missing, so the line says what the option needs instead
            // of quoting an empty value.
            return given.Length == 0 ? $"{optionResult.Option.Name} needs {wanted}." : $"{optionResult.Option.Name} takes {wanted}, not '{given}'.";
        }
        // The parser's message may span lines; line breaks become spaces to keep the promise of
        // one line.
        return error.Message.ReplaceLineEndings(" ");
    }

    /// <summary>The host options of a parsed command line, or the one line that refuses it.</summary>
    public (HostOptions? Options, string? Error) Read(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var frameCount = result.GetValue(frames);
        var kibPerSecond = result.GetValue(speed);
        var server = result.GetValue(contentServer);
        var sceneName = result.GetValue(scene);
        var languageName = result.GetValue(language);
        // A null never matches a relational pattern, so an option that was not given passes this
        // check and the similar ones below. Zero frames are allowed, whereas a speed of zero is
        // refused.
        if (frameCount is < 0)
        {
            return Refuse(frames, frameCount.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (kibPerSecond is <= 0)
        {
            return Refuse(speed, kibPerSecond.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var demoPort = result.GetValue(port);
        if (demoPort is < 0 or > 65535)
        {
            return Refuse(port, demoPort.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (server is not null && !IsHttpUrl(server))
        {
            return Refuse(contentServer, server);
        }
        var autoplaySeconds = result.GetValue(autoplay);
        // The finite check is needed beside the comparison: NaN is not less than or equal to 0,
        // and infinity is above it, so both would otherwise pass.
        if (autoplaySeconds is { } given && (!double.IsFinite(given) || given <= 0d))
        {
            return Refuse(autoplay, given.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (languageName is not null && LanguageNames.Parse(languageName) is null)
        {
            return Refuse(language, languageName);
        }
        var size = (Width: 1280, Height: 720);
        // Without --window the size stays 1280 by 720; a size that is given replaces both sides
        // together.
        if (result.GetValue(windowSize) is { } sizeText)
        {
            if (ParseSize(sizeText) is not { } parsedSize)
            {
                return Refuse(windowSize, sizeText);
            }
            size = parsedSize;
        }
        // "is not > 0" holds for a missing --frames as well as for 0, since there would be no
        // frame N to take the picture after.
        if (result.GetValue(screenshot) is not null && (result.GetValue(headless) || frameCount is not > 0))
        {
            return (null, "--screenshot needs a window and --frames N (one or more): the picture is taken after frame N.");
        }
        // The list word is no scene but passes here, and reaches the caller as the Scene of the
        // options.
        if (sceneName is not null && sceneName != NamedScenes.ListWord && NamedScenes.Describe(sceneName) is null)
        {
            return (null, $"There is no scene named '{sceneName}'; known: {string.Join(", ", NamedScenes.Names)}.");
        }
        // Runs after the single values are checked, so a bad value is reported before a useless
        // combination.
        if (Unused(result, sceneName, server) is { } unused)
        {
            return (null, unused);
        }
        // The pattern matches only a file that was named and does not exist; an absent option is
        // null and passes. The settings files are not checked for existence here.
        if (result.GetValue(sdkAnswers) is { Exists: false } answers)
        {
            return (null, $"--sdk-answers names no file: '{answers.FullName}'.");
        }
        // Files and folders are handed on as full paths, so later code does not depend on the
        // current folder.
        var options = new HostOptions(
            Headless: result.GetValue(headless),
            Frames: frameCount,
            DataDirectory: result.GetValue(dataDir)?.FullName,
            Screenshot: result.GetValue(screenshot)?.FullName,
            Scene: sceneName)
        {
            WindowWidth = size.Width,
            WindowHeight = size.Height,
            SdkAnswersFile = result.GetValue(sdkAnswers)?.FullName,
            Mute = result.GetValue(mute),
            Boot = new BootOptions
            {
                SettingsFile = result.GetValue(settings)?.FullName,
                SettingsOverlay = result.GetValue(overlay)?.FullName,
                HostSettingsFile = result.GetValue(hostSettings)?.FullName,
                ContentServer = server,
                DemoFolder = result.GetValue(demoDir)?.FullName,
                DownloadBytesPerSecond = kibPerSecond * 1024,
                DemoPort = demoPort,
                PlayerBuild = playerBuild,
                DeviceLanguage = languageName,
                AutoplaySeconds = autoplaySeconds,
                Seed = result.GetValue(seed),
                OpenWardrobe = result.GetValue(wardrobe),
            },
        };
        return (options, null);
    }

    /// <summary>
    /// The scheme check matters because "localhost:8080" parses as an absolute URI whose scheme is
    /// "localhost". A path is accepted, but a query or fragment is refused, as neither fits a base
    /// URL.
    /// </summary>
    private static bool IsHttpUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);

    /// <summary>The longest window side asked for at all; the window itself is kept within its display as well.</summary>
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// "1600x900" splits into 1600 and 900 and is accepted. "1600X900" does not split, "1x2x3"
    /// gives three parts, and "300x200" is too narrow; each returns null, which Read turns into a
    /// refusal.
    /// </summary>
    private static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], System.Globalization.CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var height)
            && width is >= 320 and <= MaxWindowSide && height is >= 180 and <= MaxWindowSide
            ? (width, height)
            : null;
    }

    /// <summary>
    /// For --port 70000 this gives "--port takes a port number from 0 to 65535 (0: any free one),
    /// not '70000'."
    /// </summary>
    private (HostOptions?, string?) Refuse(Option option, string given) => (null, $"{option.Name} takes {expected[option]}, not '{given}'.");

    // Options whose work the rest of the command line leaves undone.
    private string? Unused(ParseResult result, string? sceneName, string? server)
    {
        // A result the parser fills in from a default is implicit and does not count; only what
        // the person typed does.
        bool Given(Option option) => result.GetResult(option) is { Implicit: false };
        if (sceneName is not null)
        {
            // The order of this list, not of the command line, decides which option is named: with
            // both --seed and --port given, --port is reported. A new option that only the boot
            // reads belongs here.
            Option[] bootOnly = [settings, overlay, hostSettings, contentServer, demoDir, port, speed, language, autoplay, seed, wardrobe];
            if (bootOnly.FirstOrDefault(Given) is { } option)
            {
                return $"{option.Name} does nothing with --scene: it is for the boot, and a named scene does not boot.";
            }
        }
        Option[] demoOnly = [demoDir, port, speed];
        // --content-server is not among these, so a player build still accepts it.
        if (playerBuild && demoOnly.FirstOrDefault(Given) is { } demoOption)
        {
            return $"{demoOption.Name} does nothing in a player build: it packs and serves no demo.";
        }
        if (server is not null)
        {
            if (Given(port))
            {
                return "--port does nothing with --content-server: it is the embedded demo server's port.";
            }
            if (Given(demoDir))
            {
                return "--demo-dir does nothing with --content-server: the demo folder is for the embedded demo server.";
            }
            if (Given(speed))
            {
                return "--download-speed does nothing with --content-server: it limits the embedded demo server.";
            }
        }
        // Reads the value of --headless, not its presence, so "--headless false" keeps the window
        // and allows --window. A size equal to the default is still refused without a window.
        if (result.GetValue(headless) && Given(windowSize))
        {
            return "--window does nothing with --headless: there is no window.";
        }
        return null;
    }
}
