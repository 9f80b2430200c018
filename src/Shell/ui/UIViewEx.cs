/*
 * Gives game code extension methods that change scene objects, widgets, materials and animation
 * clips in one call. Narrow overloads hand their work to a fuller one: the component and transform
 * versions of SetActiveEx reach the scene object and end in SetActive, and the short label and
 * sprite versions fill in defaults for the widest. Guarded methods test the reference and then the
 * engine's own truth conversion, and return without a trace when either fails, because Log drops
 * its message. Methods without that guard need an existing target. The class keeps no state beyond
 * one read-only property id, so each call works on the live objects passed to it.
 */
using System.Globalization;
using Tovra.Engine;
using Tovra.Widgets;

namespace TovraGame;

/// <summary>
/// One-call operations on scene objects, transforms, widgets, materials, particle systems and animation clips.
/// The null-safe ones do nothing for a missing target.
/// </summary>
public static class UIViewEx
{
    /// <summary>The property id of "_TintColor".</summary>
    public static readonly int TintColor = Shader.PropertyToID("_TintColor");

    // Family 1: activation and enabling.

    /// <summary>Sets the object's own active flag only when it differs.</summary>
    public static void SetActive(SceneObject gobj, bool active)
    {
        if (gobj.activeSelf != active)
        {
            gobj.SetActive(active);
        }
    }

    public static void SetActiveEx(this SceneObject? gobj, bool active)
    {
        if (gobj is null || !gobj)
        {
            Log("GameObject==null");
            return;
        }
        SetActive(gobj, active);
    }

    public static void SetActiveEx(this Transform? trans, bool active)
    {
        if (trans is null || !trans)
        {
            Log("target==null");
            return;
        }
        SetActive(trans.sceneObject, active);
    }

    public static void SetActiveEx<T>(this T? target, bool active)
        where T : Component
    {
        if (target is null || !target)
        {
            Log("target==null");
            return;
        }
        SetActive(target.sceneObject, active);
    }

    public static void SetEnabledEx(this Behaviour? target, bool enabled)
    {
        if (target is not null && target)
        {
            target.enabled = enabled;
        }
    }

    public static void SetEnabledEx(this Collider? target, bool enabled)
    {
        if (target is not null && target)
        {
            target.enabled = enabled;
        }
    }

    // Family 2: placement.

    public static void SetLocalPosition(this Transform? trsf, Vector3 target)
    {
        if (trsf is not null && trsf)
        {
            trsf.localPosition = target;
        }
    }

    /// <summary>
    /// Has no guard, unlike the Transform overload: the component must exist, or reading its
    /// transform throws.
    /// </summary>
    public static void SetLocalPosition<T>(this T trsf, Vector3 target)
        where T : Component => trsf.transform.localPosition = target;

    public static void SetLocalVector3_X(this Transform target, float targetx)
    {
        // The current position is read first so that y and z survive: (1, 2, 3) with targetx 5
        // becomes (5, 2, 3).
        var p = target.localPosition;
        target.localPosition = new Vector3(targetx, p.y, p.z);
    }

    public static void SetLocalVector3_X<T>(this T target, float targetx)
        where T : Component => target.transform.SetLocalVector3_X(targetx);

    public static void SetLocalVector3_Y(this Transform target, float targety)
    {
        var p = target.localPosition;
        target.localPosition = new Vector3(p.x, targety, p.z);
    }

    /// <summary>Re-parents <paramref name="target"/> under <paramref name="parent"/> and resets its local position, scale and rotation.</summary>
    public static void AddChildEx(this Transform parent, SceneObject target)
    {
        var t = target.transform;
        // The parent is set before the three resets because local values are measured against the
        // parent. Afterwards the child sits at the parent's origin with the parent's rotation and
        // scale.
        t.SetParent(parent);
        t.localPosition = Vector3.zero;
        t.localScale = Vector3.one;
        t.localEulerAngles = Vector3.zero;
    }

    /// <summary>
    /// Parents and resets the object first, then looks for T on it. With addMissing false the
    /// result can be null although the object has already been moved, so callers must test it.
    /// </summary>
    public static T? AddChildEx<T>(this Transform parent, SceneObject target, bool addMissing)
        where T : Component
    {
        parent.AddChildEx(target);
        var c = target.GetComponent<T>();
        return c is null && addMissing ? target.AddComponent<T>() : c;
    }

    // Family 3: layers.

    public static void SetLayerEx(this SceneObject? gobj, int layer, bool NeedChangeChild)
    {
        if (gobj is null || !gobj)
        {
            Log("GameObject==null");
            return;
        }
        // The object's own layer changes in either case; with NeedChangeChild false its
        // descendants stay on the layers they had.
        gobj.layer = layer;
        if (NeedChangeChild)
        {
            SetChildLayers(gobj.transform, layer);
        }
    }

    public static void SetLayerEx<T>(this T? target, int layer, bool NeedChangeChild)
        where T : Component
    {
        if (target is not null && target)
        {
            target.sceneObject.SetLayerEx(layer, NeedChangeChild);
        }
    }

    /// <summary>
    /// Pushes the object's present layer down to its descendants at every depth; the object itself
    /// is only read. Call it after changing the layer or attaching new children, as nothing keeps
    /// them in step later.
    /// </summary>
    public static void SynchronizeLayerEx(this SceneObject gobj) => SetChildLayers(gobj.transform, gobj.layer);

    public static void SynchronizeLayerEx(this Transform trans) => SetChildLayers(trans, trans.sceneObject.layer);

    // Family 4: lookup.

    public static T? FindComponent<T>(this SceneObject gobj, bool isNullAdd)
        where T : Component
    {
        var c = gobj.GetComponent<T>();
        // A component is added only when none was found and the caller asked for it; with
        // isNullAdd false a null result reaches the caller.
        return c is null && isNullAdd ? gobj.AddComponent<T>() : c;
    }

    public static T? FindComponent<T>(this Transform trsf, bool isNullAdd)
        where T : Component => trsf.sceneObject.FindComponent<T>(isNullAdd);

    /// <summary>
    /// With includeReturn true an existing T ends the call, so repeating it adds nothing. With
    /// false the add is requested without looking, even if a T is already there. The component is
    /// not handed back; FindComponent does that.
    /// </summary>
    public static void AddComponent<T>(this SceneObject gobj, bool includeReturn)
        where T : Component
    {
        if (includeReturn && gobj.GetComponent<T>() is not null)
        {
            return;
        }
        gobj.AddComponent<T>();
    }

    public static void AddComponent<T>(this Transform trsf, bool includeReturn)
        where T : Component => trsf.sceneObject.AddComponent<T>(includeReturn);

    public static Transform? FindChildEx(this Transform parent, string val) => parent.Find(val);

    /// <summary>
    /// The flag isNullAdd covers a missing component, not a missing child: a path that finds
    /// nothing throws here, so the child must exist.
    /// </summary>
    public static T? FindChildEx<T>(this Transform parent, string val, bool isNullAdd)
        where T : Component => parent.FindChildEx(val)!.FindComponent<T>(isNullAdd);

    /// <summary>Breadth-first search by exact name; the shallowest, earliest hit's component.</summary>
    public static T? FindAllChildEx<T>(this Transform parent, string name, bool includeSelf)
        where T : Component
    {
        // The queue gives the level order: children join behind everything already waiting, so a
        // match one level down is met before a match two levels down, whatever branch it is in.
        var queue = new Queue<Transform>();
        if (includeSelf)
        {
            queue.Enqueue(parent);
        }
        else
        {
            foreach (var child in parent)
            {
                queue.Enqueue(child);
            }
        }
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (string.Equals(t.name, name, StringComparison.Ordinal))
            {
                // The first name match ends the search even when it has no T. If a shallow "Icon"
                // lacks the component and a deeper "Icon" has it, the deeper one is not reached.
                return t.sceneObject.GetComponent<T>();
            }
            foreach (var child in t)
            {
                queue.Enqueue(child);
            }
        }
        return null;
    }

    public static List<T> FindComponentsInChild<T>(this SceneObject gobj, bool includeSelf, bool includeInactive)
        where T : Component
    {
        var list = gobj.GetComponentsInChildren<T>(includeInactive).ToListEx(null);
        // The object's own component is appended last, behind what the child search returned, so
        // callers should not expect it at index 0.
        if (includeSelf && gobj.GetComponent<T>() is { } own)
        {
            list.Add(own);
        }
        return list;
    }

    public static List<T> FindComponentsInChild<T>(this Transform trsf, bool includeSelf, bool includeInactive)
        where T : Component => trsf.sceneObject.FindComponentsInChild<T>(includeSelf, includeInactive);

    /// <summary>The names from the top (or from <paramref name="endParent"/>) down to <paramref name="target"/>, joined with "/".</summary>
    public static string GetTransformFullPath(this Transform target, Transform? endParent)
    {
        // The end parent's own name is part of the path. For Root/Panel/Button, endParent Panel
        // gives "Panel/Button" and null gives "Root/Panel/Button". An endParent that is not an
        // ancestor is never met, so the path runs to the top.
        if (target.parent is null || ReferenceEquals(target, endParent))
        {
            return target.name;
        }
        return GetTransformFullPath(target.parent, endParent) + "/" + target.name;
    }

    // Family 5: labels.

    public static void SetTextEx(this UILabel? lab, string text, bool active)
    {
        if (lab is null || !lab)
        {
            Log("target==null");
            return;
        }
        lab.text = text;
        SetActive(lab.sceneObject, active);
    }

    /// <summary>
    /// Takes the text as it stands, so braces in it are shown literally; they become placeholders
    /// only when format arguments follow.
    /// </summary>
    public static void SetTextEx(this UILabel? lab, string text) => lab.SetTextEx(text, true);

    /// <summary>
    /// Formatting happens before the label is tested, so a malformed format or too few arguments
    /// throws even for a missing label. A single bool after the text binds to the overload with the
    /// active flag instead: ("{0}", true) shows "{0}" and activates the label.
    /// </summary>
    public static void SetTextEx(this UILabel? lab, string format, params object?[] args) =>
        lab.SetTextEx(string.Format(ScriptsToolConst.cultureInfo, format, args), true);

    /// <summary>
    /// TextOf returns a string, so the inner call binds to the string overload. Were that overload
    /// removed, this call would bind to itself and recurse without end.
    /// </summary>
    public static void SetTextEx(this UILabel? lab, object text, bool active) => lab.SetTextEx(TextOf(text), active);

    public static void SetTextEx(this UILabel? lab, object text) => lab.SetTextEx(TextOf(text), true);

    public static void SetTextEx(this UILabel? lab, string text, Color32 effectColor, bool gradient, Color32 gradientTop, Color32 gradientBottom)
    {
        lab.SetTextEx(text, true);
        // The call above returns quietly for a missing label, so the test is repeated before the
        // label is touched here.
        if (lab is null || !lab)
        {
            return;
        }
        // The effectColor argument lands in the label's main color; the colour of its effect style
        // is set by SetLabelEffect.
        lab.color = effectColor;
        lab.applyGradient = gradient;
        if (gradient)
        {
            lab.gradientTop = gradientTop;
            lab.gradientBottom = gradientBottom;
        }
    }

    public static void SetFontSize(this UILabel? lab, int fontSize)
    {
        if (lab is not null && lab)
        {
            lab.fontSize = fontSize;
        }
    }

    public static void SetLabelEffect(this UILabel lab, UILabel.Effect effectStyle, Color32 effectColor, Vector2 effectDistance)
    {
        lab.effectStyle = effectStyle;
        lab.effectColor = effectColor;
        lab.effectDistance = effectDistance;
    }

    public static void SetLabelEffect(this UILabel lab, UILabelEffectData effectData) =>
        lab.SetLabelEffect(effectData.effectStyle, effectData.effectColor, effectData.effectDistance);

    // Family 6: sprites and widgets.

    public static void SetSpriteNameEx(this UISprite? spr, string sprName, UIAtlas? atlas, bool active)
    {
        if (spr is null || !spr)
        {
            Log("target==null");
            return;
        }
        SetActive(spr.sceneObject, active);
        // Hiding stops here, so a hidden sprite keeps its former name and atlas, and both
        // arguments are ignored.
        if (!active)
        {
            return;
        }
        spr.spriteName = sprName;
        // A null atlas means "keep the present one"; the overloads without an atlas parameter rely
        // on this.
        if (atlas is not null && atlas)
        {
            spr.atlas = atlas;
        }
    }

    public static void SetSpriteNameEx(this UISprite? spr, string sprName) => spr.SetSpriteNameEx(sprName, null, true);

    public static void SetSpriteNameEx(this UISprite? spr, string sprName, bool active) => spr.SetSpriteNameEx(sprName, null, active);

    public static void SetSpriteNameEx(this UISprite? spr, string sprName, UIAtlas? atlas) => spr.SetSpriteNameEx(sprName, atlas, true);

    public static void SetSpriteSizeEx(this UIWidget? spr, int width, int height)
    {
        if (spr is not null && spr)
        {
            spr.width = width;
            spr.height = height;
        }
    }

    public static void SetValueEx(this UISlider? slider, float value)
    {
        if (slider is not null && slider)
        {
            // Caps the top only: 1.3 becomes 1, while 0.4 and anything lower pass unchanged.
            slider.value = Math.Min(value, 1f);
        }
    }

    public static void SetColorEx(this UIWidget? wid, Color color, bool noAlpha)
    {
        if (wid is null || !wid)
        {
            return;
        }
        // With noAlpha the widget keeps its present alpha and only red, green and blue are taken,
        // so a fade in progress is not undone by a colour change.
        wid.color = noAlpha ? new Color(color.r, color.g, color.b, wid.color.a) : color;
    }

    public static void SetAlphaEx(this UIWidget? wid, int alpha)
    {
        if (wid is null || !wid)
        {
            return;
        }
        var c = wid.color;
        // Alpha comes on the byte scale and is divided as a float: 51 gives 0.2, and 300 is capped
        // to 255 and gives 1.
        wid.color = new Color(c.r, c.g, c.b, Math.Min(alpha, 255) / 255f);
    }

    /// <summary>Sets the spring panel's target and strength and enables it.</summary>
    public static void RefreshPanel(this UISpringPanel? panel, Vector3 target, float strength)
    {
        if (panel is null || !panel)
        {
            return;
        }
        // Target and strength are stored before enabling, so the panel already holds the new
        // values when it is switched on.
        panel.target = target;
        panel.strength = strength;
        panel.enabled = true;
    }

    // Family 7: materials and particles.

    public static void SetColorEx(this Material? mat, Color color)
    {
        if (mat is not null && mat && mat.HasProperty(TintColor))
        {
            mat.SetColor(TintColor, color);
        }
    }

    public static void SetColorEx(this Material? mat, string colorName, Color color)
    {
        // The tests run in this order so that the colour is read only from a material that has the
        // property, and written only when it differs.
        if (mat is not null && mat && mat.HasProperty(colorName) && mat.GetColor(colorName) != color)
        {
            mat.SetColor(colorName, color);
        }
    }

    public static void SetStartColorEx(this ParticleSystem? par, Color32 color)
    {
        if (par is not null && par)
        {
            par.main.startColor = (Color)color;
        }
    }

    // Family 8: animation events.

    public static AnimationClip? GetClip(this Animator animator, string clipName)
    {
        foreach (var clip in animator.clips)
        {
            if (clip is not null && string.Equals(clip.name, clipName, StringComparison.Ordinal))
            {
                return clip;
            }
        }
        return null;
    }

    public static void AddAnimationEvent(this AnimationClip clip, string functionName, float time)
    {
        foreach (var e in clip.events)
        {
            // Name and time must both match for the event to count as present, so repeating a call
            // adds nothing. Times are compared exactly: 0.5 and 0.501 are two events.
            if (string.Equals(e.functionName, functionName, StringComparison.Ordinal) && e.time == time)
            {
                return;
            }
        }
        clip.AddEvent(new AnimationEvent { functionName = functionName, time = time });
    }

    public static void AddAnimationEvent(this Animator animator, string clipName, string functionName, float time)
    {
        // Changes the first clip of that name. An unknown name adds no event and raises no error,
        // but the animator is still rebound below.
        animator.GetClip(clipName)?.AddAnimationEvent(functionName, time);
        animator.Rebind();
    }

    public static void AddAnimationEvent(this Animation animation, string clipName, string functionName, float time) =>
        animation.GetClip(clipName)?.AddAnimationEvent(functionName, time);

    public static void RemoveAnimationEvent(this AnimationClip clip, string? functionName, float time)
    {
        // A null or empty name clears the whole clip, and the time is then ignored. Callers
        // passing a name from data should check it first.
        if (string.IsNullOrEmpty(functionName))
        {
            clip.events = [];
            return;
        }
        // An event is kept when its name or its time differs. With Hit at 0.2 and Hit at 0.5,
        // removing ("Hit", 0.5) leaves the one at 0.2.
        clip.events = [.. clip.events.Where(e => !string.Equals(e.functionName, functionName, StringComparison.Ordinal) || e.time != time)];
    }

    public static void RemoveAnimationEvent(this Animator animator, string clipName, string? functionName, float time)
    {
        // Visits every clip of that name, where adding through the animator stops at the first,
        // and does not rebind the animator afterwards.
        foreach (var clip in animator.clips)
        {
            if (clip is not null && string.Equals(clip.name, clipName, StringComparison.Ordinal))
            {
                clip.RemoveAnimationEvent(functionName, time);
            }
        }
    }

    public static void RemoveAnimationEvent(this Animation animation, string clipName, string? functionName, float time) =>
        animation.GetClip(clipName)?.RemoveAnimationEvent(functionName, time);

    /// <summary>
    /// A float is written with the fixed culture so its decimal sign does not follow the player's
    /// system; other values use their own ToString, and null becomes an empty text.
    /// </summary>
    private static string TextOf(object text) => text is float f ? f.ToString(ScriptsToolConst.cultureInfo) : text?.ToString() ?? "";

    /// <summary>
    /// Works depth first and leaves the starting transform alone, which is why SetLayerEx sets the
    /// top object's layer itself.
    /// </summary>
    private static void SetChildLayers(Transform t, int layer)
    {
        foreach (var child in t)
        {
            child.sceneObject.layer = layer;
            SetChildLayers(child, layer);
        }
    }

    /// <summary>Receives the null-target messages and keeps them silent.</summary>
    private static void Log(string msg)
    {
        _ = msg;
    }
}
