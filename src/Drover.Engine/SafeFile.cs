using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Drover.Engine;

/// <summary>What a path names, found without opening it.</summary>
public enum FileKind { Missing, Regular, Folder, Pipe, Device, Socket, Other }

/// <summary>A path's kind, size and identity (device and inode), and whether it is marked immutable.</summary>
public readonly record struct FileFacts(FileKind Kind, long Size, ulong Device, ulong Inode, bool Immutable)
{
    public static readonly FileFacts Missing = new(FileKind.Missing, 0, 0, 0, false);

    /// <summary>"a folder", "a pipe", … as a line names it.</summary>
    public string KindName => Kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Pipe => "a pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        _ => "not a file",
    };

    public bool SameFileAs(FileFacts other) => Kind == other.Kind && Device == other.Device && Inode == other.Inode;
}

/// <summary>
/// Opens only regular files, never waiting on a pipe or a device, and reads them with a size limit: a file the
/// game keeps in its data folder or is handed on the command line may be anything a user or a fault put there.
/// </summary>
public static unsafe class SafeFile
{
    const int AtFdCwd = -100, AtEmptyPath = 0x1000, StatxBasicStats = 0x7ff;
    const ulong StatxAttrImmutable = 0x10;
    const int ORdOnly = 0, OWrOnly = 1, OCreat = 0x40, OExcl = 0x80, ONoCtty = 0x100, OAppend = 0x400, OTrunc = 0x200, ONonBlock = 0x800, OCloExec = 0x80000;

    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
    static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    static extern int FsyncNative(int fd);

    [DllImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
    static extern int CloseNative(int fd);

    [DllImport("libc.so.6", EntryPoint = "link", SetLastError = true)]
    static extern int LinkNative([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc.so.6", EntryPoint = "access", SetLastError = true)]
    static extern int AccessNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    // Named by its soname, as the window's own calls are: the bare "libc.so" exists only where C headers are installed.
    static readonly bool Native = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out _);

    /// <summary>Whether this process may make and remove entries in a folder (not read-only, not immutable).</summary>
    public static bool CanWriteFolder(string folder)
    {
        if (Native) return AccessNative(folder, 2 /* W_OK */ | 1 /* X_OK */) == 0;
        string probe = Path.Combine(folder, $".probe-{Environment.ProcessId}");
        try { using (new FileStream(probe, FileMode.CreateNew)) { } File.Delete(probe); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The path's kind, following links (a link to a pipe is a pipe); never opens it.</summary>
    public static FileFacts Inspect(string path)
    {
        if (!Native) return InspectManaged(path);
        byte* buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxBasicStats, buffer) != 0) return FileFacts.Missing;
        return FromStatx(buffer);
    }

    static FileFacts FromStatx(byte* b)
    {
        ulong attributes = *(ulong*)(b + 8);
        int mode = *(ushort*)(b + 28);
        ulong inode = *(ulong*)(b + 32);
        long size = *(long*)(b + 40);
        ulong device = ((ulong)*(uint*)(b + 136) << 32) | *(uint*)(b + 140);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        return new FileFacts(kind, size, device, inode, (attributes & StatxAttrImmutable) != 0);
    }

    static FileFacts InspectManaged(string path)
    {
        if (Directory.Exists(path)) return new FileFacts(FileKind.Folder, 0, 0, 0, false);
        if (!File.Exists(path)) return FileFacts.Missing;
        try { return new FileFacts(FileKind.Regular, new FileInfo(path).Length, 0, 0, false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return FileFacts.Missing; }
    }

    /// <summary>Why a path cannot be read as a file of at most <paramref name="limit"/> bytes, or null when it can (or is missing).</summary>
    public static string? Refusal(FileFacts facts, long limit) => facts.Kind switch
    {
        FileKind.Missing or FileKind.Regular when facts.Size <= limit => null,
        FileKind.Regular => $"it is larger than {SizeText(limit)}",
        _ => $"it is {facts.KindName}, not a file",
    };

    public static string SizeText(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";

    /// <summary>
    /// Opens a regular file of at most <paramref name="limit"/> bytes for reading, without waiting; null and the
    /// reason when the path is missing (reason null), not a regular file or too large.
    /// </summary>
    public static FileStream? OpenRead(string path, long limit, out string? refusal)
    {
        refusal = Refusal(Inspect(path), limit);
        if (refusal is not null || !File.Exists(path)) return null;
        try
        {
            var stream = Native ? Wrap(path, ORdOnly | ONonBlock | ONoCtty | OCloExec, 0, FileAccess.Read, limit, out refusal) : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream is not null && stream.Length > limit) { stream.Dispose(); refusal = $"it is larger than {SizeText(limit)}"; return null; }
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { refusal = e.Message; return null; }
    }

    /// <summary>The whole text of a regular file of at most <paramref name="limit"/> bytes (null when missing or refused, with the reason).</summary>
    public static string? ReadAllText(string path, long limit, out string? refusal)
    {
        using var stream = OpenRead(path, limit, out refusal);
        if (stream is null) return null;
        try
        {
            using var reader = new StreamReader(stream);
            var buffer = new char[Math.Min(limit, 1 << 16) + 1];
            var text = new System.Text.StringBuilder();
            long read = 0;
            int n;
            // The file may grow after it was measured: stop at the limit all the same.
            while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                read += n;
                if (read > limit) { refusal = $"it is larger than {SizeText(limit)}"; return null; }
                text.Append(buffer, 0, n);
            }
            return text.ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { refusal = e.Message; return null; }
    }

    /// <summary>
    /// Opens a file for appending, creating it when missing; refuses (null, with the reason) anything but a regular
    /// file, without waiting on a pipe that nobody reads.
    /// </summary>
    public static FileStream? OpenAppend(string path, out string? refusal)
    {
        var facts = Inspect(path);
        refusal = facts.Kind is FileKind.Missing or FileKind.Regular ? null : $"it is {facts.KindName}, not a file";
        if (refusal is not null) return null;
        try
        {
            if (!Native) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return Wrap(path, OWrOnly | OCreat | OAppend | ONonBlock | ONoCtty | OCloExec, Convert.ToInt32("644", 8), FileAccess.Write, long.MaxValue, out refusal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { refusal = e.Message; return null; }
    }

    /// <summary>Opens a file for writing from its start, creating it when missing; refuses (null, with the reason) anything but a regular file, without waiting.</summary>
    public static FileStream? OpenWrite(string path, out string? refusal)
    {
        var facts = Inspect(path);
        refusal = facts.Kind is FileKind.Missing or FileKind.Regular ? null : $"it is {facts.KindName}, not a file";
        if (refusal is not null) return null;
        if (!Native) return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return Wrap(path, OWrOnly | OCreat | OTrunc | ONonBlock | ONoCtty | OCloExec, Convert.ToInt32("644", 8), FileAccess.Write, long.MaxValue, out refusal);
    }

    /// <summary>Creates a new file for writing: never replaces a file and never follows a link at the path.</summary>
    public static FileStream CreateNew(string path)
    {
        if (!Native) return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        // O_EXCL with O_CREAT fails on any existing name, a link to somewhere else included.
        return Wrap(path, OWrOnly | OCreat | OExcl | ONoCtty | OCloExec, Convert.ToInt32("644", 8), FileAccess.Write, long.MaxValue, out _)
            ?? throw new IOException($"{path} is not a file");
    }

    static FileStream? Wrap(string path, int flags, int mode, FileAccess access, long limit, out string? refusal)
    {
        refusal = null;
        int fd = OpenNative(path, flags, mode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                13 or 1 => new UnauthorizedAccessException($"permission denied: {path}"),
                2 => new FileNotFoundException($"no such file: {path}", path),
                6 => new IOException($"{path} is a pipe that nobody reads"),
                17 => new IOException($"{path} already exists"),
                28 => new IOException("no space left on the disk"),
                _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)}: {path}"),
            };
        }
        byte* buffer = stackalloc byte[256];
        FileFacts facts = Statx(fd, "", AtEmptyPath, StatxBasicStats, buffer) == 0 ? FromStatx(buffer) : FileFacts.Missing;
        if (facts.Kind != FileKind.Regular || facts.Size > limit)
        {
            CloseNative(fd);
            refusal = facts.Kind != FileKind.Regular ? $"it is {facts.KindName}, not a file" : $"it is larger than {SizeText(limit)}";
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize: 4096);
    }

    /// <summary>Makes a folder's entries (a rename, a new file) durable; a no-op where the OS cannot.</summary>
    public static void SyncFolder(string folder)
    {
        if (!Native) return;
        int fd = OpenNative(folder, ORdOnly | OCloExec, 0);
        if (fd < 0) return;
        FsyncNative(fd);
        CloseNative(fd);
    }

    /// <summary>Makes a file's content durable.</summary>
    public static void SyncFile(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        f.Flush(flushToDisk: true);
    }

    /// <summary>A second name for a regular file (a hard link); false where that cannot be had.</summary>
    public static bool TryLink(string from, string to) => Native && LinkNative(from, to) == 0;

    /// <summary>
    /// Frees a name the game writes: anything there that is not a regular file (a folder, a pipe) is renamed to
    /// NAME.damaged-TIME, never deleted; the new name, or null when there was nothing to move.
    /// </summary>
    public static string? SetAside(string path)
    {
        var facts = Inspect(path);
        if (facts.Kind is FileKind.Missing or FileKind.Regular) return null;
        // A device node itself is never renamed (a link to one is): it is only refused.
        if (facts.Kind == FileKind.Device && new FileInfo(path).LinkTarget is null) return null;
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        if (facts.Kind == FileKind.Folder) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>Replaces a small file whole: written under a temporary name, synced, then renamed over it.</summary>
    public static void WriteReplacing(string path, string text)
    {
        string temp = path + ".tmp";
        SetAside(temp);
        if (Inspect(temp).Kind == FileKind.Regular) File.Delete(temp);
        using (var f = CreateNew(temp))
        {
            f.Write(System.Text.Encoding.UTF8.GetBytes(text));
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Whether a descriptor of this process is open (standard input may have been closed by whoever started it).</summary>
    public static bool IsOpen(int fd)
    {
        if (!Native) return true;
        byte* buffer = stackalloc byte[256];
        return Statx(fd, "", AtEmptyPath, StatxBasicStats, buffer) == 0;
    }
}

/// <summary>A stream read up to a limit: one byte more fails with a line that names the limit.</summary>
public sealed class LimitedReadStream(Stream inner, long limit, string what) : Stream
{
    long read;
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => read; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, (int)Math.Min(count, limit - read + 1));
        read += n;
        if (read > limit) throw new IOException($"{what} is larger than {SafeFile.SizeText(limit)}");
        return n;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
