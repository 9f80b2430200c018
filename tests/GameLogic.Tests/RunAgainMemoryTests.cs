/*
 * Plays a dozen runs in a row and checks that the meshes of the earlier ones can be garbage
 * collected. While each earlier run is on show, TakeMeshes records its meshes as weak references,
 * which do not keep them alive. After the last run a full collection is forced, and a mesh that
 * survives counts as kept unless the scene still shows it.
 */
using System.Runtime.CompilerServices;
using Tovra.Engine;

namespace Tovra.GameLogic.Tests;

/// <summary>"Run again" many times: nothing of a finished run's world may stay reachable once the next run has begun.</summary>
[Collection("Engine")]
public sealed class RunAgainMemoryTests
{
    private const int Runs = 12;

    [Fact]
    public void Meshes_of_finished_runs_are_not_kept_alive()
    {
        using var game = GameHarness.Start();
        var earlier = new List<WeakReference<Mesh>>();
        for (var i = 0; i < Runs; i++)
        {
            game.Flow.StartRun();
            game.Engine.Step(GameHarness.Frame, frames: 30);
            // The last run's meshes are left out because that run is still on show at the end.
            if (i < Runs - 1)
            {
                TakeMeshes(earlier);
            }
            game.Flow.EndRun(game.Flow.Run!.Simulation!);
            game.Engine.Step(GameHarness.Frame, frames: 2);
        }
        // The last run is still on show; everything it uses counts as in use.
        var inUse = MeshesOnShow();
        // The second collection frees what was held only by objects whose finalizers had to run
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Meshes shared between runs survive rightly, so those still in the scene are not counted.
        var kept = earlier.Count(weak => weak.TryGetTarget(out var mesh) && !inUse.Contains(mesh));
        Assert.Equal(0, kept);
    }

    /// <summary>
    /// Without inlining, the strong references of this loop stay in a stack frame that is gone
    /// before the collection; inlined, they could keep a mesh alive and fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TakeMeshes(List<WeakReference<Mesh>> into)
    {
        foreach (var mesh in MeshesOnShow())
        {
            into.Add(new WeakReference<Mesh>(mesh));
        }
    }

    private static HashSet<Mesh> MeshesOnShow()
    {
        // Compares by identity, so two distinct meshes never merge into one.
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var filter in EngineObject.FindObjectsOfType<MeshFilter>(includeInactive: true))
        {
            if (filter.sharedMesh is { } mesh)
            {
                meshes.Add(mesh);
            }
        }
        foreach (var skinned in EngineObject.FindObjectsOfType<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (skinned.sharedMesh is { } mesh)
            {
                meshes.Add(mesh);
            }
        }
        return meshes;
    }
}
