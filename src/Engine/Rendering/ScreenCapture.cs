namespace CityCat.Engine;

/// <summary>
/// Saves a picture of the game screen as PNG into the data folder, at the end of the frame in
/// which it was asked for. Only the plain file name part of <c>filename</c> is used (a name with
/// folders or ".." is refused with an error line), so nothing is written outside the data folder.
/// The window host writes the file; the headless host keeps only the request
/// (<see cref="lastRequest"/>). When the game asks for a picture in a frame, the window's own
/// F12 screenshot is not taken in that frame: the game's request wins.
/// </summary>
public static class ScreenCapture
{
    static readonly List<string> Pending = new();

    /// <summary>The file name of the last request (for tests), or null.</summary>
    public static string? lastRequest { get; private set; }

    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        var path = SafeFiles.SafeFileName(DataPaths.Root, filename);
        if (path == null)
        {
            Debug.LogError("ScreenCapture: '" + filename + "' is not a plain file name; no picture saved");
            return;
        }
        lastRequest = filename;
        Pending.Add(path);
    }

    /// <summary>Takes the paths asked for since the last call (window host).</summary>
    internal static bool TakePending(List<string> into)
    {
        into.Clear();
        into.AddRange(Pending);
        Pending.Clear();
        return into.Count > 0;
    }
}
