/*
 * Turns the UTF-8 JSON of a manifest into a PackageManifest in one forward pass over a single
 * Utf8JsonReader. Read walks the top object and hands its bundle list to Bundles, which calls
 * Bundle for an entry, which calls Assets for its locations. The reader is a mutable struct and so
 * travels by ref; a copy would advance alone and the caller would meet the same tokens again.
 * Text, Number, Skip, Bundles and Assets start on a property name and stop on the last token of
 * its value. JSON shape is checked here, while names, sizes and hashes are left to
 * PackageManifest.Validate.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Tovra.Packages.Manifests;

/// <summary>
/// Reads a manifest payload (UTF-8 JSON, the form <see cref="ManifestCodec.Encode"/> writes) straight from its bytes:
/// property names exact and case-sensitive, unknown members skipped, numbers only as numbers, nothing after the
/// document. Written out by hand rather than generated, and compiled fully at once: a new process reads some 200,000
/// entries here a single time, well before generated code would have been recompiled for speed.
/// </summary>
internal static class ManifestReader
{
    /// <summary>
    /// The manifest object, the bundle array, a bundle and its asset array nest four deep, so the
    /// rest is room for nested values inside unknown members. Deeper input makes the reader throw.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>The members read of the manifest and of each bundle, as the writer names them (kept beside the code that reads them).</summary>
    internal static readonly string[] ManifestMembers = ["formatVersion", "packageName", "packageVersion", "releaseNumber", "bundles"];

    /// <summary>
    /// Bundle compares against its own literals and not this array, so a member added to one has to
    /// be added to the other.
    /// </summary>
    internal static readonly string[] BundleMembers =
        ["bundleName", "fileName", "fileSize", "fileCrc32", "fileSha256", "contentCrc", "compression", "contentSize", "encrypted", "assets"];

    /// <summary>The manifest, or null for a JSON <c>null</c>; throws <see cref="JsonException"/> for anything malformed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PackageManifest? Read(ReadOnlySpan<byte> payload)
    {
        // The default options otherwise apply: comments and trailing commas are refused.
        var reader = new Utf8JsonReader(payload, new JsonReaderOptions { MaxDepth = MaxDepth });
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
        {
            // A lone null is a whole document too, so it must also be followed by nothing.
            End(ref reader);
            return null;
        }
        Expect(ref reader, JsonTokenType.StartObject);
        var manifest = new PackageManifest();
        while (NextProperty(ref reader))
        {
            // ValueTextEquals compares the raw bytes without creating a string and still matches a
            // name written with JSON escapes. A member given twice keeps its last value, and an
            // absent one keeps the default set by PackageManifest, so a missing formatVersion
            // reads as 2.
            if (reader.ValueTextEquals("formatVersion"u8))
            {
                manifest.FormatVersion = Number(ref reader).GetInt32();
            }
            else if (reader.ValueTextEquals("packageName"u8))
            {
                // Text lets a JSON null through despite the non-nullable property; Validate then
                // refuses the name.
                manifest.PackageName = Text(ref reader)!;
            }
            else if (reader.ValueTextEquals("packageVersion"u8))
            {
                manifest.PackageVersion = Text(ref reader)!;
            }
            else if (reader.ValueTextEquals("releaseNumber"u8))
            {
                manifest.ReleaseNumber = Number(ref reader).GetInt64();
            }
            else if (reader.ValueTextEquals("bundles"u8))
            {
                manifest.Bundles = Bundles(ref reader)!;
            }
            else
            {
                Skip(ref reader);
            }
        }
        End(ref reader);
        return manifest;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<ManifestBundle>? Bundles(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        Expect(ref reader, JsonTokenType.StartArray);
        var bundles = new List<ManifestBundle>();
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                return bundles;
            }
            // A null entry stays in the list as null instead of being dropped, so that Validate
            // can refuse it. The token has already been read here, which is why Bundle checks for
            // the opening brace without advancing first.
            bundles.Add(reader.TokenType == JsonTokenType.Null ? null! : Bundle(ref reader));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ManifestBundle Bundle(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject);
        var bundle = new ManifestBundle();
        while (NextProperty(ref reader))
        {
            if (reader.ValueTextEquals("bundleName"u8))
            {
                bundle.BundleName = Text(ref reader)!;
            }
            else if (reader.ValueTextEquals("fileName"u8))
            {
                bundle.FileName = Text(ref reader)!;
            }
            else if (reader.ValueTextEquals("fileSize"u8))
            {
                bundle.FileSize = Number(ref reader).GetInt64();
            }
            else if (reader.ValueTextEquals("fileCrc32"u8))
            {
                bundle.FileCrc32 = Text(ref reader)!;
            }
            else if (reader.ValueTextEquals("fileSha256"u8))
            {
                bundle.FileSha256 = Text(ref reader)!;
            }
            else if (reader.ValueTextEquals("contentCrc"u8))
            {
                bundle.ContentCrc = Number(ref reader).GetUInt32();
            }
            else if (reader.ValueTextEquals("compression"u8))
            {
                bundle.Compression = Text(ref reader);
            }
            else if (reader.ValueTextEquals("contentSize"u8))
            {
                bundle.ContentSize = Number(ref reader).GetInt64();
            }
            else if (reader.ValueTextEquals("encrypted"u8))
            {
                // The value must be a bare true or false; null, 1 and a quoted "true" are refused.
                Next(ref reader);
                bundle.Encrypted = reader.TokenType switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw new JsonException("Expected true or false, found " + reader.TokenType),
                };
            }
            else if (reader.ValueTextEquals("assets"u8))
            {
                bundle.Assets = Assets(ref reader)!;
            }
            else
            {
                Skip(ref reader);
            }
        }
        return bundle;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<string>? Assets(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        Expect(ref reader, JsonTokenType.StartArray);
        // With capacity 1 a bundle of one asset gets a one-slot array, where growth from an empty
        // list would allocate four.
        var assets = new List<string>(1);
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                return assets;
            }
            // Null locations are kept for Validate, which treats them like empty ones and refuses
            // the manifest.
            assets.Add(reader.TokenType == JsonTokenType.Null ? null! : Expect(ref reader, JsonTokenType.String).GetString()!);
        }
    }

    /// <summary>Moves to the next property name of an object; false at its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool NextProperty(ref Utf8JsonReader reader)
    {
        // This relies on the previous value having been consumed to its last token; otherwise a
        // token from inside that value would be taken for a property name.
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            return false;
        }
        Expect(ref reader, JsonTokenType.PropertyName);
        return true;
    }

    /// <summary>
    /// Null is accepted and returned as null; a number, boolean, object or array throws.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static string? Text(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType == JsonTokenType.Null ? null : Expect(ref reader, JsonTokenType.String).GetString();
    }

    /// <summary>
    /// Unlike Text this refuses null. Returning the ref lets the caller chain GetInt32, GetInt64 or
    /// GetUInt32 on the same reader without copying the struct.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref Utf8JsonReader Number(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return ref Expect(ref reader, JsonTokenType.Number);
    }

    private static void Skip(ref Utf8JsonReader reader)
    {
        // Next lands on the value. For an object or array reader.Skip then moves to its closing
        // token, and for a plain value it does nothing, so both cases end where NextProperty
        // expects.
        Next(ref reader);
        reader.Skip();
    }

    private static void End(ref Utf8JsonReader reader)
    {
        // Read gives false when just whitespace is left, so a trailing newline is accepted.
        if (reader.Read())
        {
            throw new JsonException("Unexpected content after the manifest");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new JsonException("The manifest ends early");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref Utf8JsonReader Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (reader.TokenType != type)
        {
            Unexpected(reader.TokenType, type);
        }
        return ref reader;
    }

    /// <summary>
    /// Kept apart from Expect so that the code inlined at its callers stays small and the message
    /// is built on failure alone.
    /// </summary>
    private static void Unexpected(JsonTokenType found, JsonTokenType expected) =>
        throw new JsonException("Expected " + expected + ", found " + found);
}
