/// <summary>The blade flash of a strike, in the direction the hero strikes.</summary>
public static class BladeFlashes
{
    public static void Show(RunWorld world, RunSimulation run)
    {
        _ = world;
        _ = run;
    }
}
