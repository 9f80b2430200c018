using Tovra.Engine;

/// <summary>Random integers that avoid numbers already in use.</summary>
public static class MathTool
{
    /// <summary>
    /// An integer from <paramref name="RandoMinNumber"/> to <paramref name="RandoMaxNumber"/> inclusive that is not in
    /// the list. When the list is empty or holds at least max − min numbers the first draw is returned unchecked.
    /// </summary>
    public static int GetBuChongFuNumber(List<int> CurYiCunZaiNuamb, int RandoMaxNumber, int RandoMinNumber)
    {
        while (true)
        {
            var n = EngineRandom.Range(RandoMinNumber, RandoMaxNumber + 1);
            if (CurYiCunZaiNuamb.Count == 0 || CurYiCunZaiNuamb.Count >= RandoMaxNumber - RandoMinNumber || !CurYiCunZaiNuamb.Contains(n))
            {
                return n;
            }
        }
    }
}
