using System.Text.Json.Serialization;

namespace Tovra.Packages.Manifests;

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(BuildinFileList))]
internal sealed partial class BuildinFileListJsonContext : JsonSerializerContext;
