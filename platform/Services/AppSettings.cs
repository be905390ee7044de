namespace Runner.Platform;

/// <summary>The running platform and the frame rate the app aims for.</summary>
public sealed class AppSettings
{
    /// <summary>The platform this build runs on; the desktop build reports its desktop OS.</summary>
    public RuntimePlatform Platform { get; set; } = Detect();

    /// <summary>Frames per second the app paces itself to; -1 leaves it to the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    public static RuntimePlatform Detect() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop :
        OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop : RuntimePlatform.LinuxDesktop;
}
