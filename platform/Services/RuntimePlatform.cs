/*
 * Names the platforms told apart; LinuxDesktop is zero, so an unset value reads as it.
 */
namespace Runner.Platform;

public enum RuntimePlatform { LinuxDesktop, WindowsDesktop, MacDesktop, Android, IPhone, Headless }
