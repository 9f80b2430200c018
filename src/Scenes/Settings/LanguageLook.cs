using Tovra.Engine;

namespace Tovra.Scenes.Settings;

/// <summary>
/// What the localized-visuals screen shows for one language: the logo's title and plate colour and the sign's
/// field and motif colours. A look without a title has no logo or texture of its own.
/// </summary>
public sealed record LanguageLook(string Language, string? Title, Color32 Plate, Color32 Sign, Color32 Motif);
