/*
 * Checks that bone attachments load from a scene document, survive a copy of the model and then
 * point at the copy's own objects.
 */
using Tovra.Engine;

namespace Tovra.Shell.Tests.Character;

[Collection("Engine")]
public sealed class MeshBoneDataKeeperTests
{
    [Fact]
    public void Bone_attachments_come_from_a_scene_document_and_travel_with_a_copy_of_the_model()
    {
        using var engine = TestEngine.Start();
        // The "$ref" is matched with the object whose id is "sword", declared further down in the
        // same document; the second entry names no attach object and so loads as null.
        SceneManager.LoadSceneFromJson("""
            { "objects": [{
              "name": "Body",
              "components": [{ "type": "MeshBoneDataKeeper", "fields": { "list_BoneData": [
                { "BoneName": "Bip001 R Hand", "BoneAttachObject": { "$ref": "sword" }, "partIndexType": "Weapon" },
                { "BoneName": "Bip001 Head", "partIndexType": "Hair" }
              ] } }],
              "children": [{ "name": "Sword", "id": "sword" }]
            }] }
            """, "body.scene.json");
        var body = SceneObject.Find("Body")!;

        var copy = EngineObject.Instantiate(body);

        var data = copy.GetComponent<MeshBoneDataKeeper>()!.list_BoneData;
        Assert.Equal(["Bip001 R Hand", "Bip001 Head"], data.Select(d => d.BoneName));
        Assert.Equal([PartIndexType.Weapon, PartIndexType.Hair], data.Select(d => d.partIndexType));
        Assert.Same(copy.transform.Find("Sword")!.sceneObject, data[0].BoneAttachObject); // the copy's own sword
        Assert.Null(data[1].BoneAttachObject);

        var made = new MeshBoneDataKeeper.BoneData("Bip001 Spine", body, PartIndexType.Top);
        Assert.Equal(("Bip001 Spine", body, PartIndexType.Top), (made.BoneName, made.BoneAttachObject, made.partIndexType));
        Assert.Null(made.GuGePerfeb);
        // A component that was not loaded from a document still has a list, empty rather than
        // null, so it can be looped over without a check.
        Assert.Empty(new SceneObject("Fresh").AddComponent<MeshBoneDataKeeper>().list_BoneData);
    }
}
