namespace Tovra.Engine;

/// <summary>A scene or prefab document that cannot be built, with the file and the JSON path of the fault.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1032", Justification = "Always raised with the document, the JSON path and the reason that make up its message.")]
public sealed class SceneDocumentException : Exception
{
    public SceneDocumentException(string source, string jsonPath, string reason, Exception? inner = null)
        : base($"{source}: {jsonPath}: {reason}", inner)
    {
        Source = source;
        JsonPath = jsonPath;
        Reason = reason;
    }

    public new string Source { get; }

    public string JsonPath { get; }

    public string Reason { get; }
}
