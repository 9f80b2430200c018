namespace Tovra.Packages;

/// <summary>Editor simulation: assets are files under <see cref="SimulationRoot"/> at their location; no manifest, no downloads.</summary>
public sealed class EditorSimulateModeParameters : InitializeParameters
{
    public string? SimulationRoot { get; set; }

    internal override PackagePlayMode PlayMode => PackagePlayMode.EditorSimulate;
}
