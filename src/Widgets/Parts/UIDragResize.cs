/*
 * Resizes a widget by projecting the pointer ray onto the widget's plane. OnDragStart records the
 * plane, the hit point and the target's position and size; OnDrag measures from that record at
 * each step, and OnDragEnd stops it. OnDrag does nothing until a start has hit the plane.
 */
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// A drag handle that resizes <see cref="target"/>: the target's <see cref="pivot"/> point follows the pointer,
/// within a minimum and maximum size (taken from two reference sprites when they are set), and
/// <see cref="onDragCallback"/> hears every step.
/// </summary>
public class UIDragResize : Script
{
    public UIWidget? target;
    public UISprite? Maxtraget;
    public UISprite? Mintraget;
    public UIWidgetPivot pivot = UIWidgetPivot.BottomRight;
    public int minWidth = 100;
    public int minHeight = 100;
    public int maxWidth = 100000;
    public int maxHeight = 100000;
    public bool updateAnchors;
    public Action? onDragCallback;

    [Serialized]
    internal Plane mPlane;

    [Serialized]
    internal Vector3 mRayPos;

    [Serialized]
    internal Vector3 mLocalPos;

    [Serialized]
    internal int mWidth;

    [Serialized]
    internal int mHeight;

    [Serialized]
    internal bool mDragging;

    /// <summary>
    /// Set at the first drag start, after which the limits are not read from the reference sprites
    /// again, even if those change size.
    /// </summary>
    [Serialized]
    internal bool mIsCheckedValue;

    protected override void Awake()
    {
        if (GetComponent<UIWidget>() is { } w)
        {
            w.raycastTarget = true;
        }
    }

    internal void OnDragStart()
    {
        if (!mIsCheckedValue)
        {
            mIsCheckedValue = true;
            if (Mintraget is not null && Mintraget)
            {
                minWidth = Mintraget.width;
                minHeight = Mintraget.height;
            }
            if (Maxtraget is not null && Maxtraget)
            {
                maxWidth = Maxtraget.width;
                maxHeight = Maxtraget.height;
            }
        }
        if (target is null || !target)
        {
            return;
        }
        var corners = target.worldCorners;
        // The cross product of two edges is perpendicular to the widget. Its length is near zero
        // for a collapsed widget, which has no direction to normalize.
        var normal = Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]);
        normal = normal.magnitude <= 1e-5f ? Vector3.zero : normal.normalized;
        mPlane = new Plane(normal, corners[0]);
        var ray = UICamera.currentRay;
        if (mPlane.Raycast(ray, out var distance) && distance > 0f)
        {
            mRayPos = ray.GetPoint(distance);
            mLocalPos = target.transform.localPosition;
            mWidth = target.width;
            mHeight = target.height;
            mDragging = true;
        }
    }

    /// <summary>
    /// Works from the current ray and ignores delta.
    /// </summary>
    internal void OnDrag(Vector2 delta)
    {
        if (!mDragging || target is null || !target)
        {
            return;
        }
        var ray = UICamera.currentRay;
        if (!mPlane.Raycast(ray, out var distance) || distance <= 0f)
        {
            return;
        }
        var t = target.transform;
        // Going back to the starting position and size makes each step apply the whole movement
        // since the press. If the pointer is 30 units away and then 50, the second step applies 50
        // to the starting size, not 50 on top of the first 30.
        t.localPosition = mLocalPos;
        target.SetDimensions(mWidth, mHeight);
        // Moves the target briefly so that its transform converts the world offset to parent
        // space; the inverse rotation then turns it into the widget's own axes.
        t.position += ray.GetPoint(distance) - mRayPos;
        var localDelta = Quaternion.Inverse(t.localRotation) * (t.localPosition - mLocalPos);
        // Undoes that move, so that ResizeByPivot starts from the recorded position.
        t.localPosition = mLocalPos;
        UIWidget.ResizeByPivot(target, pivot, localDelta.x, localDelta.y, minWidth, minHeight, maxWidth, maxHeight);
        if (updateAnchors)
        {
            target.sceneObject.BroadcastMessage("UpdateAnchors");
        }
        // Runs after the resize and the anchor update, so listeners see the new size.
        onDragCallback?.Invoke();
    }

    internal void OnDragEnd() => mDragging = false;
}
