using System.Runtime.InteropServices;

namespace CityCat.Engine;

/// <summary>
/// Takes what the process writes to its standard error for a while into a private temporary file, so the sound
/// system's own complaints while the device opens (the native audio library prints them straight to the console)
/// can be read and summed up in one line of ours. Unix only; elsewhere, or when a step fails, nothing is taken
/// and <see cref="Start"/> returns null. The file is created new under a random name and deleted when closed.
/// </summary>
internal sealed unsafe class StderrCapture : IDisposable
{
    const int StandardError = 2;
    const int MaxRead = 64 * 1024;

    static bool _resolved;
    static delegate* unmanaged<int, int> _dup;
    static delegate* unmanaged<int, int, int> _dup2;
    static delegate* unmanaged<int, int> _close;

    readonly FileStream _file;
    int _saved;

    StderrCapture(FileStream file, int saved)
    {
        _file = file;
        _saved = saved;
    }

    static bool Resolve()
    {
        if (_resolved) return _dup != null;
        _resolved = true;
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var libc = NativeLibrary.GetMainProgramHandle();
            if (!NativeLibrary.TryGetExport(libc, "dup", out var dup)
                || !NativeLibrary.TryGetExport(libc, "dup2", out var dup2)
                || !NativeLibrary.TryGetExport(libc, "close", out var close)) return false;
            _dup2 = (delegate* unmanaged<int, int, int>)dup2;
            _close = (delegate* unmanaged<int, int>)close;
            _dup = (delegate* unmanaged<int, int>)dup;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Starts taking standard error; null when it cannot be taken here.</summary>
    public static StderrCapture? Start()
    {
        if (!Resolve()) return null;
        FileStream file;
        try
        {
            string path = Path.Combine(Path.GetTempPath(), "citycat-stderr-" + Guid.NewGuid().ToString("N") + ".txt");
            file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try { Console.Error.Flush(); } catch (IOException) { }
        int fd = (int)file.SafeFileHandle.DangerousGetHandle();
        int saved = _dup(StandardError);
        if (saved < 0)
        {
            file.Dispose();
            return null;
        }
        if (_dup2(fd, StandardError) < 0)
        {
            _close(saved);
            file.Dispose();
            return null;
        }
        return new StderrCapture(file, saved);
    }

    /// <summary>Gives standard error back and returns what was written meanwhile (at most 64 KB of it).</summary>
    public string Stop()
    {
        Restore();
        try
        {
            _file.Position = 0;
            var buffer = new byte[(int)Math.Min(MaxRead, _file.Length)];
            int n = _file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, n);
        }
        catch (IOException)
        {
            return "";
        }
        finally
        {
            _file.Dispose();
        }
    }

    void Restore()
    {
        if (_saved < 0) return;
        _dup2(_saved, StandardError);
        _close(_saved);
        _saved = -1;
    }

    public void Dispose()
    {
        Restore();
        _file.Dispose();
    }
}
