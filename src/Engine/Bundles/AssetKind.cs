namespace Tovra.Engine;

/// <summary>What an asset's payload holds; decides which decoder turns it into an engine object.</summary>
public enum AssetKind : byte
{
    /// <summary>Raw bytes, loaded as a <see cref="TextAsset"/>.</summary>
    Text = 1,
    Texture = 2,
    Material = 3,
    Mesh = 4,
    /// <summary>A prefab document (JSON text).</summary>
    Prefab = 5,
    /// <summary>A scene document (JSON text).</summary>
    Scene = 6,
    /// <summary>A clip document (JSON text).</summary>
    AnimationClip = 7,
    /// <summary>A 16-bit PCM WAV file, loaded as an <see cref="AudioClip"/>.</summary>
    AudioClip = 8,
}
