using Tovra.Engine;

namespace Tovra.Scenes.Demo;

/// <summary>The objects of the demo scene that tests and tools look at.</summary>
public sealed record DemoObjects(
    Camera Camera, SceneObject Cube, DemoSpinner Spinner, SkinnedMeshRenderer Column, LineRenderer Line, TrailRenderer Trail, ParticleSystem Burst);
