using Tovra.Engine.Hosting;

namespace Tovra.Engine.Tests.Runtime;

[Collection("Engine")]
public class InputTests
{
    [Fact]
    public void Key_edges_last_one_frame_and_holding_does_not_repeat_them()
    {
        using var scope = TestEngine.Start();
        Assert.False(Input.anyKey);

        InputHost.BeginFrame();
        InputHost.SetKey(KeyCode.Space, true);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.True(Input.anyKey);

        InputHost.BeginFrame();
        InputHost.SetKey(KeyCode.Space, true);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));

        InputHost.BeginFrame();
        InputHost.SetKey(KeyCode.Space, false);
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.False(Input.anyKey);

        InputHost.BeginFrame();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Mouse_state_is_per_button_and_wheel_delta_is_per_frame()
    {
        using var scope = TestEngine.Start();
        InputHost.BeginFrame();
        InputHost.SetMouseButton(1, true);
        InputHost.SetMousePosition(320f, 200f);
        InputHost.SetMouseScrollDelta(-1f);

        Assert.True(Input.GetMouseButtonDown(1));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.anyKey);
        Assert.Equal(new Vector3(320f, 200f, 0f), Input.mousePosition);

        InputHost.BeginFrame();
        Assert.Equal(0f, Input.mouseScrollDelta);
        Assert.True(Input.GetMouseButton(1));
        Assert.Equal(320f, Input.mouseX);
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(7, 4096)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Out_of_range_buttons_and_keys_read_as_released(int button, int key)
    {
        using var scope = TestEngine.Start();
        InputHost.SetMouseButton(button, true);
        InputHost.SetKey((KeyCode)key, true);

        Assert.False(Input.GetMouseButton(button));
        Assert.False(Input.GetKey((KeyCode)key));
        Assert.False(Input.anyKey);
    }
}
