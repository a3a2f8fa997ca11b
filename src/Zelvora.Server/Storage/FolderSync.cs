using System.Runtime.InteropServices;

namespace Zelvora.Server.Storage;

/// <summary>.NET cannot open a folder as a file, and a rename is only durable once its folder is synced.</summary>
internal static class FolderSync
{
    public const int ReadOnlyDirectory = 0x10000; // O_RDONLY | O_DIRECTORY on Linux

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code in this project for three int calls.
    [DllImport("libc", SetLastError = true)]
    internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    internal static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    internal static extern int close(int fd);
#pragma warning restore SYSLIB1054
}
