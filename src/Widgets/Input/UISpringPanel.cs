using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// Moves a panel's object towards <see cref="target"/> (local position) with a spring of <see cref="strength"/>,
/// shifting the panel's clip window the other way so the window stays put; disables itself on arrival.
/// </summary>
public sealed class UISpringPanel : Script
{
    public Vector3 target = Vector3.zero;
    public float strength = 10f;

    /// <summary>Called once when the panel arrives.</summary>
    public Action? onFinished;

    public static UISpringPanel Begin(SceneObject go, Vector3 pos, float strength)
    {
        ArgumentNullException.ThrowIfNull(go);
        var sp = go.GetComponent<UISpringPanel>() ?? go.AddComponent<UISpringPanel>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }

    protected override void Update()
    {
        var before = transform.localPosition;
        var t = 1f - Mathf.Exp(-strength * Time.unscaledDeltaTime);
        var after = Vector3.Lerp(before, target, t);
        var arrived = (after - target).sqrMagnitude < 0.0001f;
        if (arrived)
        {
            after = target;
        }
        transform.localPosition = after;
        if (GetComponent<UIPanel>() is { } panel)
        {
            var delta = after - before;
            panel.clipOffset -= new Vector2(delta.x, delta.y);
        }
        if (arrived)
        {
            enabled = false;
            onFinished?.Invoke();
        }
    }
}
