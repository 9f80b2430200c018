namespace Tovra.Engine;

/// <summary>
/// The renderers, cameras and lights that exist, kept as they are attached and destroyed so the backend walks
/// plain lists instead of searching the scenes every frame.
/// </summary>
internal static class RenderRegistry
{
    public static readonly List<Renderer> Renderers = [];
    public static readonly List<Camera> Cameras = [];
    public static readonly List<Light> Lights = [];

    public static void Add<T>(List<T> list, T item, ref int slot)
        where T : class
    {
        if (slot >= 0)
        {
            return;
        }
        slot = list.Count;
        list.Add(item);
    }

    /// <summary>Swap-removes the item; <paramref name="reslot"/> tells the moved item its new index.</summary>
    public static void Remove<T>(List<T> list, ref int slot, Action<T, int> reslot)
        where T : class
    {
        if (slot < 0 || slot >= list.Count)
        {
            slot = -1;
            return;
        }
        var last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            reslot(moved, slot);
        }
        list.RemoveAt(last);
        slot = -1;
    }
}
