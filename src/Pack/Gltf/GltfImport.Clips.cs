using SharpGLTF.Schema2;
using Tovra.Engine;
using Animation = SharpGLTF.Schema2.Animation;
using Num = System.Numerics;
using Scene = SharpGLTF.Schema2.Scene;

namespace Tovra.Pack.Gltf;

internal sealed partial class GltfImport
{
    /// <summary>A linear rotation turning further than this between two keys gets keys in between, since the engine blends quaternions per component.</summary>
    private const float MaxLinearTurnDegrees = 10f;

    private static readonly string[] PositionProperties = ["localPosition.x", "localPosition.y", "localPosition.z"];
    private static readonly string[] RotationProperties = ["localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w"];
    private static readonly string[] ScaleProperties = ["localScale.x", "localScale.y", "localScale.z"];

    /// <summary>The clips the side file keeps (all by default), as (name, asset location), in file order.</summary>
    private List<(string Name, string Location)> ImportClips(Scene scene)
    {
        var names = ClipNames();
        if (settings.Clips is { } keep)
        {
            foreach (var name in keep.Where(n => !names.Contains(n)))
            {
                throw new PackException($"{relative}{GltfImportSettings.SideFileSuffix}: keeps the clip '{name}', which the file does not have (it has: {string.Join(", ", names)})");
            }
        }
        if (settings.DefaultClip is { } first && (!names.Contains(first) || settings.Clips?.Contains(first) == false))
        {
            throw new PackException($"{relative}{GltfImportSettings.SideFileSuffix}: the default clip '{first}' is not among the clips it imports");
        }
        var paths = NodePaths(scene);
        var clips = new List<(string, string)>();
        foreach (var animation in model.LogicalAnimations)
        {
            var name = names[animation.LogicalIndex];
            if (settings.Clips is { } kept && !kept.Contains(name))
            {
                continue;
            }
            var location = Location(name, "animation" + animation.LogicalIndex, ".anim");
            assets.Add((location, ClipFormat.Write(Clip(animation, name, paths))));
            clips.Add((name, location));
        }
        return clips;
    }

    /// <summary>The clips' names, by animation: their glTF names, "animationN" for one without, and "_1", "_2" after a name taken already (the engine plays clips by name).</summary>
    private List<string> ClipNames()
    {
        var names = new List<string>();
        foreach (var animation in model.LogicalAnimations)
        {
            var name = string.IsNullOrEmpty(animation.Name) ? "animation" + animation.LogicalIndex : animation.Name;
            var unique = name;
            for (var n = 1; names.Contains(unique); n++)
            {
                unique = name + "_" + n;
            }
            if (unique != name)
            {
                Warn("clip names", $"has two animations named '{name}'; the second is the clip '{unique}'");
            }
            names.Add(unique);
        }
        return names;
    }

    /// <summary>The engine clip of an animation: one curve per animated value, named after the animation, its duration as its length.</summary>
    private AnimationClip Clip(Animation animation, string name, Dictionary<Node, string> paths)
    {
        var clip = new AnimationClip { name = name, length = animation.Duration };
        if ((settings.WrapModes.GetValueOrDefault(name) ?? settings.WrapMode) is { } mode)
        {
            clip.wrapMode = Enum.Parse<WrapMode>(mode);
        }
        foreach (var channel in animation.Channels)
        {
            if (channel.TargetNode is not { } node)
            {
                Warn("animation pointers", "animates something other than a node (KHR_animation_pointer); such channels are left out");
                continue;
            }
            if (!paths.TryGetValue(node, out var path))
            {
                Warn("animated node outside the scene", $"clip '{name}' animates node '{node.Name}', which is not in the scene; its channel is left out");
                continue;
            }
            switch (channel.TargetNodePath)
            {
                case PropertyPath.translation:
                    AddCurves(clip, path, PositionProperties, channel.GetTranslationSampler(), v => Components(axes.Point(v)));
                    break;
                case PropertyPath.rotation:
                    AddRotationCurves(clip, path, channel.GetRotationSampler());
                    break;
                case PropertyPath.scale:
                    AddCurves(clip, path, ScaleProperties, channel.GetScaleSampler(), v => [v.X, v.Y, v.Z]);
                    break;
                default:
                    Warn("morph weight animation", "animates morph target weights; the engine has no morph targets, such channels are left out");
                    break;
            }
        }
        return clip;
    }

    private static float[] Components(Engine.Vector3 v) => [v.x, v.y, v.z];

    private static void AddCurves(AnimationClip clip, string path, string[] properties, IAnimationSampler<Num.Vector3> sampler, Func<Num.Vector3, float[]> convert)
    {
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            var cubic = sampler.GetCubicKeys().Select(k => (k.Key, convert(k.Value.TangentIn), convert(k.Value.Value), convert(k.Value.TangentOut))).ToList();
            AddCubic(clip, path, properties, cubic);
            return;
        }
        var keys = sampler.GetLinearKeys().Select(k => (k.Key, convert(k.Value))).ToList();
        AddKeys(clip, path, properties, keys, sampler.InterpolationMode == AnimationInterpolationMode.STEP);
    }

    private static void AddRotationCurves(AnimationClip clip, string path, IAnimationSampler<Num.Quaternion> sampler)
    {
        static float[] Q(Engine.Quaternion q) => [q.x, q.y, q.z, q.w];
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            // The engine blends a rotation's four curves and normalises the result: what glTF asks of cubic rotations.
            static float[] T(Num.Quaternion q) => [q.X, -q.Y, -q.Z, q.W];
            var cubic = sampler.GetCubicKeys().Select(k => (k.Key, T(k.Value.TangentIn), Q(GltfAxes.Rotation(k.Value.Value)), T(k.Value.TangentOut))).ToList();
            AddCubic(clip, path, RotationProperties, cubic);
            return;
        }
        var step = sampler.InterpolationMode == AnimationInterpolationMode.STEP;
        var keys = new List<(float Time, float[] Values)>();
        Num.Quaternion? previous = null;
        float previousTime = 0f;
        foreach (var (time, value) in sampler.GetLinearKeys())
        {
            var q = Num.Quaternion.Normalize(value);
            if (previous is { } p && !step)
            {
                // The shorter way round, as a slerp would go; long turns get keys in between.
                if (Num.Quaternion.Dot(p, q) < 0f)
                {
                    q = -q;
                }
                var turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Num.Quaternion.Dot(p, q)), 0f, 1f)) * 180f / MathF.PI;
                var pieces = (int)MathF.Ceiling(turn / MaxLinearTurnDegrees);
                for (var k = 1; k < pieces; k++)
                {
                    var t = (float)k / pieces;
                    keys.Add((previousTime + ((time - previousTime) * t), Q(GltfAxes.Rotation(Num.Quaternion.Slerp(p, q, t)))));
                }
            }
            keys.Add((time, Q(GltfAxes.Rotation(q))));
            previous = q;
            previousTime = time;
        }
        AddKeys(clip, path, RotationProperties, keys, step);
    }

    /// <summary>Linear keys get the slopes of their segments as tangents (a Hermite curve with those is the straight line); step keys an infinite out tangent.</summary>
    private static void AddKeys(AnimationClip clip, string path, string[] properties, List<(float Time, float[] Values)> keys, bool step)
    {
        for (var c = 0; c < properties.Length; c++)
        {
            var curve = new Keyframe[keys.Count];
            for (var k = 0; k < keys.Count; k++)
            {
                var (time, values) = keys[k];
                if (step)
                {
                    curve[k] = new Keyframe(time, values[c], 0f, float.PositiveInfinity);
                    continue;
                }
                var before = k > 0 ? Slope(keys[k - 1], keys[k], c) : (float?)null;
                var after = k + 1 < keys.Count ? Slope(keys[k], keys[k + 1], c) : (float?)null;
                curve[k] = new Keyframe(time, values[c], before ?? after ?? 0f, after ?? before ?? 0f);
            }
            Add(clip, path, properties[c], curve);
        }
    }

    private static float Slope((float Time, float[] Values) a, (float Time, float[] Values) b, int c) =>
        b.Time > a.Time ? (b.Values[c] - a.Values[c]) / (b.Time - a.Time) : 0f;

    /// <summary>glTF's cubic spline is a Hermite curve with tangents per second, as the engine's curves are: the keys carry over as they are.</summary>
    private static void AddCubic(AnimationClip clip, string path, string[] properties, List<(float Time, float[] In, float[] Value, float[] Out)> keys)
    {
        for (var c = 0; c < properties.Length; c++)
        {
            Add(clip, path, properties[c], [.. keys.Select(k => new Keyframe(k.Time, k.Value[c], k.In[c], k.Out[c]))]);
        }
    }

    /// <summary>A curve of the clip; one that holds a single value all along keeps one key, which the engine holds for the whole clip.</summary>
    private static void Add(AnimationClip clip, string path, string property, Keyframe[] keys)
    {
        if (keys.Length > 1 && keys.All(k => k.value == keys[0].value && (k.inTangent == 0f || float.IsInfinity(k.inTangent)) && (k.outTangent == 0f || float.IsInfinity(k.outTangent))))
        {
            keys = [new Keyframe(keys[0].time, keys[0].value)];
        }
        clip.SetCurve(path, typeof(Transform), property, new AnimationCurve(keys));
    }

    /// <summary>Every node of the scene with its path from the prefab's root ("Skeleton/Hips/Spine"), as the engine finds it.</summary>
    private Dictionary<Node, string> NodePaths(Scene scene)
    {
        var paths = new Dictionary<Node, string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Walk(Node node, string? parent)
        {
            var path = parent is null ? NodeName(node) : parent + "/" + NodeName(node);
            if (!seen.Add(path))
            {
                Warn("node paths", $"has two nodes at '{path}'; a clip that animates the second drives the first");
            }
            paths[node] = path;
            foreach (var child in node.VisualChildren)
            {
                Walk(child, path);
            }
        }
        foreach (var root in scene.VisualChildren)
        {
            Walk(root, null);
        }
        return paths;
    }
}
