using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a folder belongs to this account alone: a real folder (not a link), owned by the running user,
/// readable and writable by nobody else (mode 0700). Only the C library can say who owns a file, so this asks it;
/// where it cannot answer, no folder counts as private.
/// </summary>
internal static class PrivateFolder
{
    private const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8;
    private const int DirectoryType = 0x4000, TypeMask = 0xF000;
    private const string Unchecked = "its owner cannot be checked here";

    /// <summary>Null when the folder is private; else what is wrong with it.</summary>
    public static string? Problem(string path) => Examine(path, out _);

    // A folder of ours that others could only read (an earlier run made it with the usual mode) is closed to them and
    // kept, with the save in it; one they could write into may hold anything, so it is not used.
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string? Tighten(string path)
    {
        var problem = Examine(path, out int mode);
        if (problem is null || mode < 0 || (mode & 0x1C0) != 0x1C0 || (mode & 0x12) != 0) return problem;
        try { File.SetUnixFileMode(path, Owner); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return problem; }
        return Problem(path);
    }

    private static string? Examine(string path, out int permissions)
    {
        permissions = -1;
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        uint euid;
        try
        {
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxMode | StatxUid, buffer) != 0)
                return "it cannot be examined (error " + Marshal.GetLastPInvokeError() + ")";
            euid = GetEuid();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Unchecked;
        }
        // struct statx: stx_uid at byte 20, stx_mode (16 bits) at byte 28.
        uint uid = BitConverter.ToUInt32(buffer, 20);
        int mode = BitConverter.ToUInt16(buffer, 28);
        if ((mode & TypeMask) != DirectoryType) return "it is not a folder";
        if (uid != euid) return $"it belongs to another account (user id {uid})";
        permissions = mode & 0x1FF;
        if ((mode & 0x1FF) != (int)Owner) return $"its mode is {Convert.ToString(mode & 0x1FF, 8)}, not 700";
        return null;
    }

    /// <summary>The named folder when it is private or can be made so now; else a new private folder beside it
    /// with a unique name, and <paramref name="refused"/> says why the named one was not used.</summary>
    public static string Claim(string path, out string? refused)
    {
        refused = null;
        if (!OperatingSystem.IsLinux()) return path;
        try { if (!Path.Exists(path)) Directory.CreateDirectory(path, Owner); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        refused = Tighten(path);
        if (refused is null) return path;
        // The runtime's own unique folder (mkdtemp) is private by how it is made, where nothing can check one.
        if (refused == Unchecked) return Directory.CreateTempSubdirectory(Path.GetFileName(path) + "-").FullName;
        var parent = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(path) + "-";
        for (int n = 0; n < 100; n++)
        {
            var candidate = Path.Combine(parent, prefix + Path.GetRandomFileName().Replace(".", ""));
            if (Path.Exists(candidate)) continue;
            try { Directory.CreateDirectory(candidate, Owner); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            // Made by someone else in between, or not made as asked: try another name.
            if (Problem(candidate) is null && !Directory.EnumerateFileSystemEntries(candidate).Any()) return candidate;
        }
        return Directory.CreateTempSubdirectory(prefix).FullName;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();
}
