using Tovra.Engine;

/// <summary>Records an object's world scale and, when asked, restores it after its parent's scale changed.</summary>
public class TranGuDingWorldScale : Script
{
    private Vector3? startWorldScale;

    /// <summary>The recorded world scale, none before <see cref="IniteStartWorldScale"/>.</summary>
    public Vector3? StartWorldScale => startWorldScale;

    public void IniteStartWorldScale() => startWorldScale = Vector3.Scale(transform.localScale, transform.parent!.lossyScale);

    public void ChangePos()
    {
        if (startWorldScale is not { } start || (start - transform.lossyScale).sqrMagnitude < 1e-10f)
        {
            return;
        }
        var parentScale = transform.parent!.lossyScale;
        transform.localScale = new Vector3(start.x / parentScale.x, start.y / parentScale.y, start.z / parentScale.z);
        startWorldScale = transform.lossyScale;
    }
}
