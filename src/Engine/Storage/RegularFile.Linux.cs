using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace SnipRun.Engine.Storage;

public static partial class RegularFile
{
    /// <summary>The few C library calls the runtime offers no way around: the file type, a non-blocking open, a lock.</summary>
    [SupportedOSPlatform("linux")]
    private static partial class Linux
    {
        public const int ReadOnly = 0;
        public const int WriteOnly = 0x1;
        public const int ReadWrite = 0x2;
        public const int Create = 0x40;
        public const int Append = 0x400;

        private const int NoControllingTerminal = 0x100;
        private const int NonBlocking = 0x800;
        private const int CloseOnExec = 0x80000;

        private const int CurrentFolder = -100;
        private const int EmptyPath = 0x1000;
        private const uint StatxType = 0x1;
        private const int StatxSize = 256;
        private const int StatxMaskOffset = 0;
        private const int StatxModeOffset = 28;

        private const int TypeMask = 0xF000;
        private const int RegularType = 0x8000;

        private const int LockExclusive = 2;
        private const int LockNoWait = 4;

        private const int NoPermission = 1;
        private const int NoEntry = 2;
        private const int NoDevice = 6;
        private const int WouldBlock = 11;
        private const int AccessDenied = 13;
        private const int NotAFolder = 20;
        private const int IsAFolder = 21;
        private const int NotImplemented = 38;

        /// <summary>Opens <paramref name="path"/> with <paramref name="flags"/>; refuses anything but a regular file.</summary>
        public static SafeFileHandle Open(string path, int flags, bool mayCreate)
        {
            // Looking first refuses a pipe without touching it; the non-blocking open covers a swap in between,
            // and the second look at what was actually opened refuses it.
            var mode = ModeOf(path, out int error);
            if (mode < 0 && !(mayCreate && error == NoEntry) && error != NotImplemented)
                throw ErrorFor(error, path);
            if (mode >= 0 && (mode & TypeMask) != RegularType)
                throw new NotARegularFileException(path, Describe(mode));

            int fd = OpenFile(path, flags | NonBlocking | CloseOnExec | NoControllingTerminal, 0x1B6 /* 0666, less the umask */);
            if (fd < 0)
            {
                error = Marshal.GetLastPInvokeError();
                // A pipe opened for writing with nobody reading it.
                throw error == NoDevice ? new NotARegularFileException(path, "a named pipe or a device") : ErrorFor(error, path);
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            mode = ModeOf(handle);
            if (mode >= 0 && (mode & TypeMask) != RegularType)
            {
                handle.Dispose();
                throw new NotARegularFileException(path, Describe(mode));
            }
            return handle;
        }

        /// <summary>True when the exclusive lock was taken; false when another open file holds it.</summary>
        public static bool TryLock(SafeFileHandle handle, string path)
        {
            if (Flock(handle, LockExclusive | LockNoWait) == 0)
                return true;
            int error = Marshal.GetLastPInvokeError();
            if (error == WouldBlock)
                return false;
            throw ErrorFor(error, path);
        }

        /// <summary>The st_mode of the file the path leads to (links followed); -1 with the error when it cannot be had.</summary>
        private static int ModeOf(string path, out int error)
        {
            Span<byte> buffer = stackalloc byte[StatxSize];
            error = 0;
            try
            {
                if (Statx(CurrentFolder, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) == 0)
                    return ModeIn(buffer);
                error = Marshal.GetLastPInvokeError();
            }
            catch (EntryPointNotFoundException)
            {
                error = NotImplemented; // a C library older than 2018: fall back on the non-blocking open alone
            }
            return -1;
        }

        private static int ModeOf(SafeFileHandle handle)
        {
            Span<byte> buffer = stackalloc byte[StatxSize];
            try
            {
                return StatxOfHandle(handle, "", EmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) == 0 ? ModeIn(buffer) : -1;
            }
            catch (EntryPointNotFoundException)
            {
                return -1;
            }
        }

        private static int ModeIn(ReadOnlySpan<byte> buffer) =>
            (MemoryMarshal.Read<uint>(buffer[StatxMaskOffset..]) & StatxType) != 0
                ? MemoryMarshal.Read<ushort>(buffer[StatxModeOffset..])
                : -1;

        private static string Describe(int mode) => (mode & TypeMask) switch
        {
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x4000 => "a folder",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };

        private static Exception ErrorFor(int error, string path) => error switch
        {
            NoEntry => new FileNotFoundException($"Could not find file '{path}'.", path),
            NotAFolder => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            NoPermission or AccessDenied => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            IsAFolder => new NotARegularFileException(path, "a folder"),
            _ => new IOException($"'{path}': {Marshal.GetPInvokeErrorMessage(error)}", error),
        };

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Statx(int folder, string path, int flags, uint mask, ref byte buffer);

        // A descriptor is a C int; the handle passes it widened, and the callee reads the low half.
        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int StatxOfHandle(SafeFileHandle folder, string path, int flags, uint mask, ref byte buffer);

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int OpenFile(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static partial int Flock(SafeFileHandle handle, int operation);
    }
}
