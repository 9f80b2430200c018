using Tovra.Engine;
using Tovra.Scenes.Demo;

namespace Tovra.Scenes.Effects;

/// <summary>The cells of a stage under one parent, each with a label over it when a camera is given.</summary>
internal sealed class StageCells(Transform parent, Camera? labelCamera)
{
    private static Mesh? unitCube;
    private Canvas? canvas;

    /// <summary>One cube mesh for every box of the stage.</summary>
    public static Mesh UnitCube => unitCube ? unitCube! : unitCube = MeshShapes.Cube(1f);

    /// <summary>A new cell at (<paramref name="x"/>, <paramref name="y"/>) under the parent, labelled below its contents.</summary>
    public Transform Cell(string label, float x, float y)
    {
        var cell = new SceneObject(label.Split('\n')[0]);
        cell.transform.SetParent(parent, worldPositionStays: false);
        cell.transform.localPosition = new Vector3(x, y, 0f);
        if (labelCamera)
        {
            Label(cell.transform, label);
        }
        return cell.transform;
    }

    private void Label(Transform cell, string text)
    {
        canvas ??= new SceneObject("Stage labels").AddComponent<Canvas>();
        var go = new SceneObject("Label " + cell.sceneObject.name);
        go.transform.SetParent(canvas.transform, worldPositionStays: false);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = 15;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(0.92f, 0.94f, 1f, 1f);
        label.raycastTarget = false;
        label.rectTransform.sizeDelta = new Vector2(300f, 64f);
        var follow = go.AddComponent<StageLabel>();
        (follow.view, follow.anchor, follow.canvas, follow.offset) = (labelCamera, cell, canvas, new Vector3(0f, -1.7f, 0f));
    }
}
