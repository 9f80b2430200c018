/*
 * Turns an asset's bytes into an AnimationClip, in either binary or JSON form. The public Read
 * asks ClipFormat which form it has, and rethrows InvalidDataException or JsonException as
 * FormatException. The private Read then walks the JSON object, keeping the clip's defaults where
 * optional members are absent.
 */
using System.Text.Json;

namespace Tovra.Engine;

/// <summary>
/// Reads a clip document (".anim" assets in bundles): {"name": "run", "frameRate": 30, "wrapMode": "Loop",
/// "length": 0.8, "curves": [{"path": "Hips/Spine", "property": "localEulerAngles.x", "keys": [{"time": 0, "value": 5}]}]};
/// a clip in the binary form of <see cref="ClipFormat"/> (imported models' clips) is read as that.
/// </summary>
internal static class AnimationClipDocument
{
    public static AnimationClip Read(ReadOnlyMemory<byte> payload, string assetName)
    {
        if (ClipFormat.IsClip(payload.Span))
        {
            try
            {
                return ClipFormat.Read(payload.Span);
            }
            catch (InvalidDataException e)
            {
                throw new FormatException("a damaged clip: " + e.Message, e);
            }
        }
        try
        {
            // The document can be disposed on return because the clip keeps only strings and
            // numbers copied out of it.
            using var document = JsonDocument.Parse(payload);
            return Read(document.RootElement, Path.GetFileNameWithoutExtension(assetName));
        }
        catch (JsonException e)
        {
            throw new FormatException("not a clip document: " + e.Message, e);
        }
    }

    private static AnimationClip Read(JsonElement root, string fallbackName)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a clip document is an object");
        }
        // An absent or null name falls back to the file name without its extension: "run.anim"
        // gives "run".
        var clip = new AnimationClip { name = root.TryGetProperty("name", out var n) ? n.GetString() ?? fallbackName : fallbackName };
        if (root.TryGetProperty("frameRate", out var rate))
        {
            clip.frameRate = rate.GetSingle();
        }
        if (root.TryGetProperty("wrapMode", out var wrap))
        {
            // Names must match in case: "Loop" is accepted, "loop" throws.
            clip.wrapMode = Enum.TryParse<WrapMode>(wrap.GetString(), out var mode) ? mode : throw new FormatException($"'{wrap}' is no wrap mode");
        }
        if (root.TryGetProperty("length", out var length))
        {
            // Setting a length stops it following the keys: with 0.8 here and a last key at 0.5,
            // the clip lasts 0.8.
            clip.length = length.GetSingle();
        }
        if (root.TryGetProperty("curves", out var curves))
        {
            foreach (var c in curves.EnumerateArray())
            {
                var path = c.GetProperty("path").GetString() ?? "";
                var property = c.GetProperty("property").GetString() ?? "";
                try
                {
                    // SetCurve replaces a curve of the same path and property, so the last
                    // duplicate wins; it throws ArgumentException for a property it can't animate.
                    clip.SetCurve(path, typeof(Transform), property, AnimationCurve.FromJson(c));
                }
                catch (ArgumentException e)
                {
                    throw new FormatException(e.Message, e);
                }
            }
        }
        return clip;
    }
}
