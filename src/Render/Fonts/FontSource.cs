namespace Tovra.Render.Fonts;

/// <summary>A font file to look for, the face inside it, and the package that installs it.</summary>
internal readonly record struct FontSource(string FileName, int FaceIndex, string Package);
