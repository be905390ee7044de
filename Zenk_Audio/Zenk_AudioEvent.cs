using Runner.Platform;

namespace Zenk_Tools.Audio;

/// <summary>A sound that level data plays at an object (or nowhere in particular).</summary>
public abstract class Zenk_AudioEvent : DataAsset
{
    public abstract void Play(Transform? Position);
}
