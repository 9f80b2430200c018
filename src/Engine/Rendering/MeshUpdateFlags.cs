/*
 * Options for a mesh update as single bits that combine with |; Default sets none.
 */
namespace Tovra.Engine;

[Flags]
public enum MeshUpdateFlags
{
    Default = 0,
    DontValidateIndices = 1,
    DontResetBoneBounds = 2,
    DontNotifyMeshUsers = 4,
    DontRecalculateBounds = 8,
}
