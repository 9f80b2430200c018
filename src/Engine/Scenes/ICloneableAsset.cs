namespace Tovra.Engine;

/// <summary>An asset (material, mesh, texture) that instantiation copies as a whole.</summary>
internal interface ICloneableAsset
{
    EngineObject CloneAsset();
}
