/*
 * Describes a view of the scene and converts points between world, viewport and screen space. The
 * view and projection matrices are computed from the transform and settings on each read, so they
 * need no refresh after a change. Screen conversions go through viewport space using pixelRect,
 * and points are turned back into world space by way of ViewportPointToRay. Each camera enters
 * RenderRegistry when attached and leaves it when destroyed; the static lookups search that list
 * and skip cameras that are not active and enabled.
 */
namespace Tovra.Engine;

/// <summary>
/// Looks along its object's forward axis (+Z) and draws the layers in <see cref="cullingMask"/>. Cameras draw
/// in order of <see cref="depth"/>, lowest first.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>
    /// Passed by reference to the registry's Add and Remove, and rewritten by the callback in
    /// OnObjectDestroyed; nothing else here should set it.
    /// </summary>
    internal int registrySlot = -1;

    public float fieldOfView { get; set; } = 60f;

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    public float depth { get; set; }

    /// <summary>
    /// -1 has every bit set, so all layers are drawn by default.
    /// </summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Viewport rectangle in normalised screen coordinates.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// On a 1920x1080 screen a rect of (0.5, 0, 0.5, 1) gives (960, 0, 960, 1080).
    /// </summary>
    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);

    /// <summary>
    /// At least 1, as is pixelHeight, so aspect does not divide by zero for an empty rect.
    /// </summary>
    public int pixelWidth => Math.Max(1, (int)(rect.width * Screen.width));

    public int pixelHeight => Math.Max(1, (int)(rect.height * Screen.height));

    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            // Searches on each read, in registry order rather than by depth; with several tagged
            // cameras, the first in the list wins.
            foreach (var camera in RenderRegistry.Cameras)
            {
                if (camera.isActiveAndEnabled && camera.CompareTag("MainCamera"))
                {
                    return camera;
                }
            }
            return null;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            var count = 0;
            foreach (var camera in RenderRegistry.Cameras)
            {
                count += camera.isActiveAndEnabled ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>
    /// Builds a new array on each read, so keep the result when looping.
    /// </summary>
    public static Camera[] allCameras => [.. RenderRegistry.Cameras.Where(c => c.isActiveAndEnabled)];

    /// <summary>World to view space; the view looks down -Z as OpenGL expects.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            // Scale is fixed at one so that a scaled object does not distort the view.
            var cameraToWorld = Matrix4x4.TRS(t.position, t.rotation, Vector3.one);
            // Flips Z after the inverse: a point 5 units ahead of the camera gets a view z of -5.
            return Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * cameraToWorld.inverse;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    /// <summary>
    /// The orthographic half width follows from the half height: size 5 at aspect 2 shows 10 units
    /// to each side.
    /// </summary>
    public Matrix4x4 projectionMatrix => orthographic
        ? Matrix4x4.Ortho(-orthographicSize * aspect, orthographicSize * aspect, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
        : Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// Each bit stands for a layer: mask 5 draws layers 0 and 2. Shifts use the low five bits, so
    /// layer 32 would test as layer 0.
    /// </summary>
    public bool IsDrawing(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>Viewport point (0..1, 0..1, distance from the camera) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var ray = ViewportPointToRay(position);
        var forward = transform.forward;
        if (orthographic)
        {
            // The ray starts on the near plane, so that distance is taken off: for z 10 and near
            // plane 0.3 it moves 9.7.
            return ray.origin + (forward * (position.z - nearClipPlane));
        }
        // z is measured along the forward axis, but rays off the centre are slanted and must run
        // further: with along 0.8, a z of 8 needs 10 units. The threshold avoids dividing by
        // almost zero.
        var along = Vector3.Dot(ray.direction, forward);
        return transform.position + (ray.direction * (along > 1e-6f ? position.z / along : position.z));
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewport(position));

    /// <summary>The ray from the camera through a viewport point, starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        // Undoes view and projection together, taking normalised device coordinates straight to
        // world space.
        var inverse = (projectionMatrix * worldToCameraMatrix).inverse;
        // Maps 0..1 to -1..1, so 0.5 becomes the centre, 0; position.z plays no part in the ray.
        var ndcX = (position.x * 2f) - 1f;
        var ndcY = (position.y * 2f) - 1f;
        var near = inverse.MultiplyPoint(new Vector3(ndcX, ndcY, -1f));
        var far = inverse.MultiplyPoint(new Vector3(ndcX, ndcY, 1f));
        return new Ray(near, (far - near).normalized);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewport(position));

    /// <summary>World to viewport: x and y in 0..1 across the view, z the distance along the view direction.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var clip = projectionMatrix * (worldToCameraMatrix * new Vector4(position.x, position.y, position.z, 1f));
        // A point level with a perspective camera has w near 0; the tiny substitute avoids a
        // division by zero.
        var w = MathF.Abs(clip.w) < 1e-12f ? 1e-12f : clip.w;
        // Taken from world positions rather than clip space, so it is in world units and negative
        // behind the camera.
        var depthAlong = Vector3.Dot(position - transform.position, transform.forward);
        return new Vector3(((clip.x / w) + 1f) * 0.5f, ((clip.y / w) + 1f) * 0.5f, depthAlong);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + (v.x * r.width), r.y + (v.y * r.height), v.z);
    }

    internal override void OnAttached() => RenderRegistry.Add(RenderRegistry.Cameras, this, ref registrySlot);

    /// <summary>
    /// The callback lets the registry store a new index in a camera whose place in the list
    /// changes.
    /// </summary>
    protected override void OnObjectDestroyed() =>
        RenderRegistry.Remove(RenderRegistry.Cameras, ref registrySlot, static (c, i) => c.registrySlot = i);

    /// <summary>
    /// The reverse of the last step in WorldToScreenPoint; z passes through unchanged as the
    /// distance.
    /// </summary>
    private Vector3 ScreenToViewport(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3((position.x - r.x) / r.width, (position.y - r.y) / r.height, position.z);
    }
}
