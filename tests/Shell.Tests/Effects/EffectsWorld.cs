using System.Reflection;
using Tovra.Engine;

namespace Tovra.Shell.Tests.Effects;

/// <summary>Registers this test assembly as the game logic, whose stand-in members the effect components read by name.</summary>
internal static class EffectsWorld
{
    public static void UseTestGameLogic(Color fever, bool tallScreen = false)
    {
        PostEffectFever.FeverColor = fever;
        PostEffectFever.Switched.Clear();
        IpxConfigData.IsShiPeiGao = tallScreen;
        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, typeof(PostEffectFever).Assembly);
    }

    /// <summary>Sets a private field that scene documents set.</summary>
    public static void SetField(object target, string name, object? value) =>
        target.GetType().GetField(name, BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Public)!.SetValue(target, value);

    public static T? GetField<T>(object target, string name) =>
        (T?)target.GetType().GetField(name, BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Public)!.GetValue(target);
}
