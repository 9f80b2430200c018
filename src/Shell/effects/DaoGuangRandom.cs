using Tovra.Engine;

/// <summary>Picks one of the candidate scales for a flash object each time it is enabled; the list is authored non-empty.</summary>
public sealed class DaoGuangRandom : Script
{
    public Transform? NeedChangeObj;
    public List<Vector3> ScaleChange = [];

    /// <exception cref="ArgumentOutOfRangeException"><see cref="ScaleChange"/> is empty</exception>
    protected override void OnEnable()
    {
        var index = EngineRandom.Range(0, ScaleChange.Count);
        var scale = ScaleChange[index];
        if (NeedChangeObj is not null && NeedChangeObj)
        {
            NeedChangeObj.localScale = scale;
        }
    }
}
