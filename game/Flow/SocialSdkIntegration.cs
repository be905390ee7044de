using Runner.Platform;

namespace Runner.Game;

/// <summary>Sets the phone frame rate and starts the social-network SDK, reporting app activations to it.</summary>
public class SocialSdkIntegration : SceneBehaviour
{
    // Kept so the completion callback works even when it arrives after this scene was unloaded.
    private SocialSdk? _sdk;

    protected override void OnCreate()
    {
        if (World.Settings.Platform == RuntimePlatform.Android) World.Settings.TargetFrameRate = 60;
        _sdk = World.GetService<SocialSdk>();
        _sdk.Init(SdkInitCallback);
    }

    private void SdkInitCallback()
    {
        if (_sdk is { IsInitialized: true }) _sdk.ActivateApp();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) return;
        var sdk = _sdk ?? World.GetService<SocialSdk>();
        if (sdk.IsInitialized) sdk.ActivateApp();
    }
}
