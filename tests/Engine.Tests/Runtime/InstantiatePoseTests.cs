namespace Tovra.Engine.Tests.Runtime;

[Collection("Engine")]
public class InstantiatePoseTests
{
    private sealed class PoseWitness : Script
    {
        public static readonly List<(string Call, Vector3 Position, Quaternion Rotation)> Seen = [];

        protected override void Awake() => Seen.Add(("Awake", transform.position, transform.rotation));

        protected override void OnEnable() => Seen.Add(("OnEnable", transform.position, transform.rotation));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_copy_placed_at_a_pose_wakes_up_already_there(bool underParent, bool fromComponent)
    {
        using var engine = TestEngine.Start();
        var original = new SceneObject("Original");
        original.transform.position = new Vector3(-7, 0, 0);
        var witness = original.AddComponent<PoseWitness>();
        PoseWitness.Seen.Clear();
        Transform? parent = null;
        if (underParent)
        {
            parent = new SceneObject("Parent").transform;
            parent.position = new Vector3(1, 2, 3);
            parent.rotation = Quaternion.Euler(0, 90, 0);
            parent.localScale = new Vector3(2, 2, 2);
        }
        var position = new Vector3(5, 1, -2);
        var rotation = Quaternion.Euler(0, 30, 0);

        var copy = fromComponent
            ? EngineObject.Instantiate(witness, position, rotation, parent).sceneObject
            : EngineObject.Instantiate(original, position, rotation, parent);

        Assert.Equal(["Awake", "OnEnable"], PoseWitness.Seen.Select(s => s.Call));
        Assert.All(PoseWitness.Seen, s => Assert.True((position - s.Position).magnitude < 1e-4f, s.Call + " saw " + s.Position));
        Assert.All(PoseWitness.Seen, s => Assert.True(Quaternion.Angle(rotation, s.Rotation) < 0.01f));
        Assert.True((position - copy.transform.position).magnitude < 1e-4f);
        Assert.Same(parent, copy.transform.parent);
    }
}
