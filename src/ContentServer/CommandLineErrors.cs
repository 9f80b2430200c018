/*
 * Turns a failed System.CommandLine parse into one sentence for the user. Describe reports the
 * first unmatched token if there is one, otherwise the first error, and Expected words what the
 * option accepts.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Tovra.ContentServer;

/// <summary>A command line that does not parse, told in one line that names the option and what it takes (no type names, no help page).</summary>
internal static class CommandLineErrors
{
    public static string Describe(ParseResult result)
    {
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"There is no option {token}; --help lists the options." : $"'{token}' belongs to no option; --help lists the options.";
        }
        // Needs a failed parse: with no unmatched token and no error this index would throw.
        var error = result.Errors[0];
        // An error may sit on the option or on its argument; both lead to the option. Errors
        // elsewhere keep the library's text.
        var optionResult = error.SymbolResult switch
        {
            OptionResult o => o,
            ArgumentResult { Parent: OptionResult o } => o,
            _ => null,
        };
        if (optionResult is null)
        {
            return error.Message.ReplaceLineEndings(" ");
        }
        var option = optionResult.Option;
        var wanted = Expected(option);
        var given = string.Join(" ", optionResult.Tokens.Select(t => t.Value));
        if (optionResult.Tokens.Count == 0)
        {
            // Implicit means the option was never typed; otherwise it was typed without a value.
            return option.Required && optionResult.Implicit ? $"{option.Name} is required: {wanted}." : $"{option.Name} needs {wanted}.";
        }
        // The library's conversion message is replaced by our wording, as is its message when
        // several values were given.
        return error.Message.StartsWith("Cannot parse", StringComparison.Ordinal) || optionResult.Tokens.Count > 1
            ? $"{option.Name} takes {wanted}, not '{given}'."
            : error.Message.ReplaceLineEndings(" ");
    }

    /// <summary>
    /// An int? option described as "Port" yields "a whole number (port)".
    /// </summary>
    private static string Expected(Option option)
    {
        var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
        var kind = type == typeof(int) || type == typeof(long) ? "a whole number"
            : type == typeof(FileInfo) ? "a file"
            : type == typeof(DirectoryInfo) ? "a folder"
            : "a value";
        return string.IsNullOrEmpty(option.Description) ? kind : $"{kind} ({option.Description.ToLowerInvariant()})";
    }
}
