using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Salvobox.Engine.Storage;

/// <summary>
/// Opens files for writing only when they are regular files, and never waits on the open: a pipe (FIFO) put in
/// the place of the log, or named as the screenshot, would otherwise hold the game until something reads it.
/// On Unix the file is opened without blocking and its type is checked on the open file itself, so nothing
/// can be swapped in between; Windows has no such files in its folders.
/// </summary>
public static class RegularFile
{
    /// <summary>What is said of a pipe, a device or a socket where a file was expected.</summary>
    public const string NotRegular = "it is a pipe, a device or a socket, not a regular file";

    /// <summary>
    /// Opens (creating it if needed) the regular file at <paramref name="path"/> to append to it. Anything else
    /// throws <see cref="UnusableFileException"/>; the usual failures throw as usual.
    /// </summary>
    public static FileStream OpenForAppend(string path)
    {
        string full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        var handle = OpenChecked(full, Flags.WriteOnly | Flags.Create | Flags.Append);
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>
    /// Throws <see cref="UnusableFileException"/> when something other than a regular file (or nothing) is at
    /// <paramref name="path"/>, for a file that another library will write. Creates nothing.
    /// </summary>
    public static void EnsureWritable(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new UnusableFileException("it is a folder, not a file");
        }

        if (OperatingSystem.IsWindows() || !BoundedFile.Exists(full))
        {
            return;
        }

        OpenChecked(full, Flags.WriteOnly).Dispose();
    }

    private static SafeFileHandle OpenChecked(string path, int flags)
    {
        const int readWriteForAll = 0x1B6; // 0666, narrowed by the user's umask as for any new file
        int fd = Open(path, flags | Flags.NonBlocking | Flags.CloseOnExec, readWriteForAll);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == Errors.NoReader)
            {
                // A pipe with nobody reading it: exactly what must not be waited on.
                throw new UnusableFileException(NotRegular);
            }

            throw new IOException($"it cannot be opened ({Marshal.GetPInvokeErrorMessage(error)})");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!IsRegular(handle))
        {
            handle.Dispose();
            throw new UnusableFileException(NotRegular);
        }

        return handle;
    }

    private static bool IsRegular(SafeFileHandle handle)
    {
        const int typeMask = 0xF000;
        const int regularType = 0x8000;
        int? offset = ModeOffset();
        if (offset is not int at)
        {
            // An unknown layout of the status record: a regular file is at least one that can seek.
            return Seek((int)handle.DangerousGetHandle(), 0, 1) >= 0;
        }

        var status = new byte[256];
        if (FStat((int)handle.DangerousGetHandle(), status) != 0)
        {
            return false;
        }

        int mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(status, at) : BitConverter.ToInt32(status, at);
        return (mode & typeMask) == regularType;
    }

    /// <summary>Where the file's type and mode sit in the system's status record.</summary>
    private static int? ModeOffset() => (OperatingSystem.IsMacOS(), RuntimeInformation.ProcessArchitecture) switch
    {
        (true, Architecture.Arm64) => 4,
        (false, Architecture.X64) => 24,
        (false, Architecture.Arm64) => 16,
        _ => null,
    };

    private static class Flags
    {
        public const int WriteOnly = 1;
        public static readonly int Create = OperatingSystem.IsMacOS() ? 0x200 : 0x40;
        public static readonly int Append = OperatingSystem.IsMacOS() ? 0x8 : 0x400;
        public static readonly int NonBlocking = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
        public static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    }

    private static class Errors
    {
        /// <summary>ENXIO, the same on Linux and macOS.</summary>
        public const int NoReader = 6;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static extern long Seek(int fd, long offset, int whence);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int FStat(int fd, byte[] status);
}
