using Tovra.Engine;

/// <summary>Keeps <see cref="IpxConfigData.IsShiPeiGao"/> up to date with the window's shape as it opens and is resized.</summary>
public sealed class ScreenShapeWatch : Script
{
    private int width = -1;
    private int height = -1;

    protected override void Awake() => Check();

    protected override void Update() => Check();

    private void Check()
    {
        if (Screen.width == width && Screen.height == height)
        {
            return;
        }
        width = Screen.width;
        height = Screen.height;
        IpxConfigData.Refresh(width, height);
    }
}
