using System.Runtime.InteropServices;
using System.Text;

namespace QiaoKuai.Engine.Storage;

/// <summary>What a path names, its symbolic links followed.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A pipe, a device or a socket: reading one may wait for ever or never end, and it must never be replaced.</summary>
    Other,
}

/// <summary>
/// Tells a regular file from a pipe or a device, which .NET's file classes do not: both show as a file of
/// length 0. On Linux it asks the system (statx, whose result has the same layout on every architecture);
/// elsewhere it goes by what managed code sees, and a file of length 0 counts as <see cref="FileKind.Other"/>,
/// which errs on the safe side.
/// </summary>
internal static class FileKinds
{
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x0001;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;

    public static FileKind Of(string path) => Of(path, askTheSystem: OperatingSystem.IsLinux());

    private const uint WantInode = 0x0100;
    private const int InodeOffset = 32;
    private const int DeviceMajorOffset = 136;
    private const int DeviceMinorOffset = 140;

    /// <summary>The device and inode a path leads to, its links followed; null where the system cannot say.</summary>
    public static (ulong Device, ulong Inode)? IdentityOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var buffer = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, Encoding.UTF8.GetBytes(path + "\0"), 0, WantInode, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        var device = ((ulong)BitConverter.ToUInt32(buffer, DeviceMajorOffset) << 32) | BitConverter.ToUInt32(buffer, DeviceMinorOffset);
        return (device, BitConverter.ToUInt64(buffer, InodeOffset));
    }

    internal static FileKind Of(string path, bool askTheSystem)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (askTheSystem && TryAsk(path) is { } kind)
        {
            return kind;
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        var file = new FileInfo(path);
        return !file.Exists ? FileKind.Missing : file.Length > 0 ? FileKind.Regular : FileKind.Other;
    }

    private static FileKind? TryAsk(string path)
    {
        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, Encoding.UTF8.GetBytes(path + "\0"), 0, WantType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (result != 0)
        {
            return Marshal.GetLastPInvokeError() is NoSuchFile or NotAFolder ? FileKind.Missing : null;
        }

        return (BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Other,
        };
    }

    // The path goes as UTF-8 bytes with their terminating zero, so no string marshalling is involved.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, byte[] path, int flags, uint mask, byte[] result);
}
