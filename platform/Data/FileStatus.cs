using System.Runtime.InteropServices;

namespace Runner.Platform;

/// <summary>
/// What the file system says of a path without following a link: its kind, its identity and how many names it
/// has. Read where the platform offers it (Linux); elsewhere <see cref="Of"/> returns null and callers go on.
/// </summary>
public readonly record struct FileStatus(bool IsRegular, bool IsDirectory, uint Links, ulong Device, ulong Inode)
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint WantTypeModeLinksInode = 0x1 | 0x2 | 0x4 | 0x100;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The status of the path itself, or of what a link at it names when <paramref name="followLinks"/>; null when unknown.</summary>
    public static FileStatus? Of(string path, bool followLinks = false)
    {
        if (_unavailable) return null;
        var buffer = new byte[256];
        try
        {
            if (StatX(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, WantTypeModeLinksInode, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return null;
        }
        var mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        var device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return new FileStatus(mode == 0x8000, mode == 0x4000, BitConverter.ToUInt32(buffer, 16), device, BitConverter.ToUInt64(buffer, 32));
    }
}
