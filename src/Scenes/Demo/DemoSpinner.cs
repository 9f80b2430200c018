using Tovra.Engine;

namespace Tovra.Scenes.Demo;

/// <summary>Turns its object at <see cref="degreesPerSecond"/> about each axis.</summary>
public sealed class DemoSpinner : Script
{
    public Vector3 degreesPerSecond = new(0f, 45f, 0f);

    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}
