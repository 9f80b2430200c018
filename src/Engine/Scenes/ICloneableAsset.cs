namespace Tovra.Engine;

/// <summary>An asset (material, mesh, texture) that instantiation copies as a whole.</summary>
public interface ICloneableAsset
{
    EngineObject CloneAsset();
}
