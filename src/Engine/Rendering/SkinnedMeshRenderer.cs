/*
 * Deforms a mesh by its bones and hands out the resulting positions and normals. Skin fills the
 * kept world-space buffers and must run before SkinnedPositions or SkinnedNormals is read, while
 * BakeMesh sends the same work into fresh arrays relative to the renderer. Both go through
 * SkinInto, which first builds one matrix per bone and then lets Accumulate blend them for each
 * vertex.
 */
using Tovra.Engine.Hosting;

namespace Tovra.Engine;

/// <summary>
/// Draws a mesh deformed by bones: each vertex follows up to four bones through their bind poses.
/// Skinning runs on the CPU into buffers the renderer keeps, so a steady frame allocates nothing.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Serialized]
    private Mesh? m_Mesh;

    [Serialized]
    private Transform?[] m_Bones = [];

    [Serialized]
    private Transform? m_RootBone;

    [Serialized]
    private bool m_UpdateWhenOffscreen;

    /// <summary>
    /// Scratch that SkinInto refills on each call, so Skin and BakeMesh can share it.
    /// </summary>
    private Matrix4x4[] skinMatrices = [];
    private Vector3[] skinnedPositions = [];
    private Vector3[] skinnedNormals = [];
    private int skinnedFrame = -1;

    public Mesh? sharedMesh
    {
        get => m_Mesh ? m_Mesh : null;
        set => m_Mesh = value;
    }

    public Transform?[] bones
    {
        // Returns a copy, so changing an element has no effect until the array is assigned back.
        get => (Transform?[])m_Bones.Clone();
        set => m_Bones = value is null ? [] : (Transform?[])value.Clone();
    }

    public Transform? rootBone
    {
        get => m_RootBone ? m_RootBone : null;
        set => m_RootBone = value;
    }

    public bool updateWhenOffscreen
    {
        get => m_UpdateWhenOffscreen;
        set => m_UpdateWhenOffscreen = value;
    }

    public Bounds localBounds { get; set; }

    public override Bounds bounds
    {
        get
        {
            var mesh = sharedMesh;
            if (mesh is null)
            {
                return base.bounds;
            }
            var anchor = rootBone ?? transform;
            // The mesh's own box is carried by the anchor rather than measured from skinned
            // vertices, so no Skin call is needed first.
            return RenderMath.TransformBounds(mesh.bounds, anchor.localToWorldMatrix);
        }
    }

    /// <summary>World-space positions after the last <see cref="Skin"/>.</summary>
    internal ReadOnlySpan<Vector3> SkinnedPositions => skinnedPositions;

    internal ReadOnlySpan<Vector3> SkinnedNormals => skinnedNormals;

    /// <summary>Skins the shared mesh into world space once per frame; false when there is nothing to skin.</summary>
    internal bool Skin()
    {
        var mesh = sharedMesh;
        if (mesh is null || mesh.vertexCount == 0)
        {
            return false;
        }
        var frame = Time.frameCount;
        // A repeat call in the same frame keeps the result; a changed vertex count forces a new
        // pass.
        if (frame == skinnedFrame && skinnedPositions.Length == mesh.vertexCount)
        {
            return true;
        }
        skinnedFrame = frame;
        SkinInto(mesh, ref skinnedPositions, ref skinnedNormals, Matrix4x4.identity);
        return true;
    }

    /// <summary>Writes the current skinned shape into <paramref name="mesh"/>, relative to this renderer's transform.</summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var source = sharedMesh;
        if (source is null)
        {
            mesh.Clear();
            return;
        }
        // Empty arrays make SkinInto allocate, which leaves the world-space buffers of the current
        // frame untouched.
        Vector3[] positions = [];
        Vector3[] normals = [];
        SkinInto(source, ref positions, ref normals, transform.worldToLocalMatrix);
        mesh.CopyFrom(source);
        mesh.vertices = positions;
        // Without source normals SkinInto yields only zero vectors, so they are not written.
        if (source.NormalSpan.Length > 0)
        {
            mesh.normals = normals;
        }
        // The shape is already deformed; keeping weights and bind poses would let it be deformed a
        // second time.
        mesh.boneWeights = [];
        mesh.bindposes = [];
        mesh.RecalculateBounds();
    }

    protected override void OnObjectDestroyed()
    {
        // The backend keeps a skinned copy per renderer.
        GraphicsResources.NotifyReleased(this);
        base.OnObjectDestroyed();
    }

    private void SkinInto(Mesh mesh, ref Vector3[] positions, ref Vector3[] normals, Matrix4x4 after)
    {
        var count = mesh.vertexCount;
        // Testing one length is enough because both arrays are replaced together.
        if (positions.Length != count)
        {
            positions = new Vector3[count];
            normals = new Vector3[count];
        }
        var bindposes = mesh.BindposeSpan;
        if (skinMatrices.Length != m_Bones.Length)
        {
            skinMatrices = new Matrix4x4[m_Bones.Length];
        }
        // Bones without a bind pose or transform stay where the renderer is.
        var fallback = after * transform.localToWorldMatrix;
        for (var b = 0; b < m_Bones.Length; b++)
        {
            var bone = m_Bones[b];
            // Applied right to left: mesh space to bone space, then to the world, then through
            // after. With a bind pose of x - 2 and the bone now at x = 5, a vertex at x = 3 goes
            // to 1 and then 6.
            skinMatrices[b] = bone && b < bindposes.Length ? after * bone!.localToWorldMatrix * bindposes[b] : fallback;
        }
        var vertices = mesh.VertexSpan;
        var sourceNormals = mesh.NormalSpan;
        var weights = mesh.BoneWeightSpan;
        for (var i = 0; i < count; i++)
        {
            var v = vertices[i];
            var n = i < sourceNormals.Length ? sourceNormals[i] : Vector3.zero;
            // Vertices without a weight entry, or a renderer without bones, move rigidly with the
            // transform.
            if (i >= weights.Length || skinMatrices.Length == 0)
            {
                positions[i] = fallback.MultiplyPoint3x4(v);
                normals[i] = fallback.MultiplyVector(n).normalized;
                continue;
            }
            var w = weights[i];
            var p = Vector3.zero;
            var q = Vector3.zero;
            Accumulate(w.boneIndex0, w.weight0, v, n, ref p, ref q, fallback);
            Accumulate(w.boneIndex1, w.weight1, v, n, ref p, ref q, fallback);
            Accumulate(w.boneIndex2, w.weight2, v, n, ref p, ref q, fallback);
            Accumulate(w.boneIndex3, w.weight3, v, n, ref p, ref q, fallback);
            // The sum is not divided by the total weight, so weights must add up to 1: 0.75 at x =
            // 4 and 0.25 at x = 8 give 5.
            positions[i] = p;
            // Blended normals come out shorter than unit length when bones disagree, hence the
            // rescale.
            normals[i] = q.normalized;
        }
    }

    private void Accumulate(int bone, float weight, Vector3 v, Vector3 n, ref Vector3 p, ref Vector3 q, Matrix4x4 fallback)
    {
        if (weight == 0f)
        {
            return;
        }
        // The unsigned cast turns a negative index into a huge one, so one comparison sends both
        // kinds of bad index to the fallback.
        ref readonly var m = ref (uint)bone < (uint)skinMatrices.Length ? ref skinMatrices[bone] : ref fallback;
        p += m.MultiplyPoint3x4(v) * weight;
        q += m.MultiplyVector(n) * weight;
    }
}
