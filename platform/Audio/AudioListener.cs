namespace Runner.Platform;

/// <summary>The ears of the scene, usually on the camera: positional sources are attenuated and panned from here.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnObjectActivated() => World.GetService<AudioService>().AddListener(this);

    protected internal override void OnObjectDeactivated() => World.FindService<AudioService>()?.RemoveListener(this);

    protected internal override void OnDetached() => World.FindService<AudioService>()?.RemoveListener(this);
}
