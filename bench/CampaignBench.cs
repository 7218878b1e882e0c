using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CityCat.Engine;
using CityCat.Game;
using CityCat.Game.Content.Data;

namespace CityCat.Bench;

/// <summary>
/// The whole level campaign played by the bot: every level in the city its record names, each in a process of the
/// real program of its own (<c>--headless --autoplay</c>, from the start scene through the menu's Play into the
/// run), as many at a time as the machine has cores. Each level gets a fresh data folder whose stored keys choose
/// it (the city and that city's current level, a level run). Prints a line per level as it ends (won or lost, the
/// bot's game time from the cat's release to the finish or the death, the process's wall time), then the totals per
/// city and for the campaign, with the wall time of the whole campaign.
/// <para>Options after "campaign": <c>--jobs N</c> (processes at a time), <c>--levels A-B</c> (1-based, inclusive),
/// <c>--seed N</c> (the seed of level 1; each level adds its index).</para>
/// </summary>
public static partial class CampaignBench
{
    /// <summary>Frames a level may take before its process is ended by the frame count: 20 minutes of game time.</summary>
    const int FrameCap = 20 * 60 * 60;

    sealed record Level(int Index, int City);

    sealed record Result(Level Level, bool Won, double GameSeconds, int Metres, double WallSeconds, string Note);

    [GeneratedRegex(@"Autoplay: (won|lost) level (\d+) in city (-?\d+) after ([0-9.]+) s of game time \((-?\d+) m\)")]
    private static partial Regex OutcomeLine();

    public static int Run(string[] args, TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        int jobs = Environment.ProcessorCount, first = 1, last = ScrLevelData.LevelCount, seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--jobs" when int.TryParse(next, NumberStyles.None, ci, out int j) && j > 0: jobs = j; i++; break;
                case "--seed" when int.TryParse(next, NumberStyles.Integer, ci, out int s): seed = s; i++; break;
                case "--levels" when next != null && TryRange(next, out first, out last): i++; break;
                default:
                    Console.Error.WriteLine("campaign: unknown or bad option '" + args[i] + "'; options: --jobs N, --levels A-B (1 to "
                        + ScrLevelData.LevelCount.ToString(ci) + "), --seed N");
                    return 64;
            }
        }

        string program = ProgramPath();
        if (!File.Exists(program))
        {
            Console.Error.WriteLine("campaign: the program is not built: " + program);
            return 2;
        }
        var levels = Levels(first, last);
        var root = Path.Combine(Path.GetTempPath(), "citycat-campaign-" + Environment.ProcessId.ToString(ci));
        o.WriteLine(string.Format(ci, "campaign: levels {0} to {1} played by the bot, {2} processes at a time ({3} cores)",
            first, last, jobs, Environment.ProcessorCount));
        try
        {
            var all = AllLevels();
            foreach (var l in levels) WriteKeys(DataDir(root, l), l, all);
            var results = new List<Result>();
            var clock = Stopwatch.StartNew();
            Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = jobs }, l =>
            {
                var r = Play(program, DataDir(root, l), l, seed + l.Index);
                lock (results)
                {
                    results.Add(r);
                    o.WriteLine(string.Format(ci, "  level {0,3} (city {1}): {2,-4}  game {3,6:F1} s  {4,5} m  wall {5,5:F1} s{6}",
                        l.Index + 1, l.City, r.Won ? "won" : "lost", r.GameSeconds, r.Metres, r.WallSeconds,
                        r.Note.Length > 0 ? "  (" + r.Note + ")" : ""));
                }
            });
            double wall = clock.Elapsed.TotalSeconds;
            results.Sort((a, b) => a.Level.Index.CompareTo(b.Level.Index));

            o.WriteLine("per city:");
            foreach (var g in results.GroupBy(r => r.Level.City).OrderBy(g => g.Key))
                o.WriteLine(Totals("city " + g.Key.ToString(ci), g.ToList()));
            o.WriteLine(Totals("campaign", results));
            var lost = results.Where(r => !r.Won).Select(r => (r.Level.Index + 1).ToString(ci)).ToList();
            o.WriteLine(lost.Count == 0
                ? string.Format(ci, "every level won by the bot; the campaign took {0:F1} s of wall time (goal: under 600 s)", wall)
                : string.Format(ci, "{0} levels lost ({1}); the campaign took {2:F1} s of wall time", lost.Count, string.Join(", ", lost), wall));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string Totals(string label, List<Result> rs) => string.Format(CultureInfo.InvariantCulture,
        "  {0,-9} {1,3} levels, {2,3} won, game time {3,8:F1} s, wall time {4,7:F1} s in processes (longest {5:F1} s)",
        label, rs.Count, rs.Count(r => r.Won), rs.Sum(r => r.GameSeconds), rs.Sum(r => r.WallSeconds),
        rs.Count > 0 ? rs.Max(r => r.WallSeconds) : 0);

    static bool TryRange(string text, out int first, out int last)
    {
        first = last = 0;
        var parts = text.Split('-');
        if (parts.Length == 1 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)) last = first;
        else if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
                 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last)) return false;
        return first >= 1 && last >= first && last <= ScrLevelData.LevelCount;
    }

    /// <summary>The levels <paramref name="first"/> to <paramref name="last"/> (1-based) with the city each record names.</summary>
    static List<Level> Levels(int first, int last) => AllLevels().GetRange(first - 1, last - first + 1);

    /// <summary>Every level of the campaign, 0-based, with the city its record names.</summary>
    static List<Level> AllLevels()
    {
        var cities = new Dictionary<int, int>();
        for (int asset = 0; asset * ScrLevelData.LevelsPerAsset < ScrLevelData.LevelCount; asset++)
            foreach (var r in LevelTables.ReadAsset(asset)._LevelManager)
                cities[r.LevelNo] = r.LoadCityID;
        var levels = new List<Level>();
        for (int n = 0; n < ScrLevelData.LevelCount; n++) levels.Add(new Level(n, cities.TryGetValue(n, out int c) ? c : Cities.Normal));
        return levels;
    }

    static string DataDir(string root, Level l) => Path.Combine(root, "level-" + (l.Index + 1).ToString("000", CultureInfo.InvariantCulture));

    /// <summary>
    /// A fresh data folder whose stored keys start the level as a player who has won every level before it: its
    /// city, a level run, the city's current level, and the unlock key each earlier win stores (the win of level n
    /// in its city opens level n + 1 there). Without those keys the main menu takes the player for a newcomer, whose
    /// level mode plays level 1 of city 0 at once and stores it as city 0's current level.
    /// </summary>
    static void WriteKeys(string dir, Level l, IReadOnlyList<Level> all)
    {
        Directory.CreateDirectory(dir);
        DataPaths.Override(dir);
        Prefs.SetInt(PrefKeys.CityID, l.City);
        Prefs.SetInt(PrefKeys.IsInfinity, 0);
        Prefs.SetInt(PrefKeys.CurrentLevelKey(l.City)!, l.Index);
        for (int n = 0; n < l.Index; n++)
        {
            string? unlock = PrefKeys.LevelUnlockKey(all[n].City, n + 1);
            if (unlock != null) Prefs.SetInt(unlock, 1);
        }
        Prefs.Save();
        DataPaths.Override(null);
    }

    static Result Play(string program, string dataDir, Level l, int seed)
    {
        var ci = CultureInfo.InvariantCulture;
        var psi = new ProcessStartInfo { FileName = Dotnet, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--autoplay", "--offline", "--mute", "--seed", seed.ToString(ci),
                     "--frames", FrameCap.ToString(ci), "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        string log = stdout.Result + stderr.Result;
        var m = OutcomeLine().Match(log);
        if (!m.Success)
        {
            string why = p.ExitCode != 0 ? "exit code " + p.ExitCode.ToString(ci) : "the run did not end within the frame cap";
            return new Result(l, false, 0, 0, wall, why + "; last line: " + LastLine(log));
        }
        bool won = m.Groups[1].Value == "won";
        string note = "";
        if (m.Groups[2].Value != (l.Index + 1).ToString(ci) || m.Groups[3].Value != l.City.ToString(ci))
        {
            won = false;
            note = "played level " + m.Groups[2].Value + " in city " + m.Groups[3].Value + " instead";
        }
        else if (!won) note = DeathLine(log);
        return new Result(l, won, double.Parse(m.Groups[4].Value, ci), int.Parse(m.Groups[5].Value, ci), wall, note);
    }

    static string LastLine(string log)
    {
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0 ? lines[^1] : "(no output)";
    }

    /// <summary>The game's own line about the death, which names what the cat hit.</summary>
    static string DeathLine(string log)
    {
        foreach (var line in log.Split('\n'))
            if (line.StartsWith("Cat: died", StringComparison.Ordinal)) return line.Trim();
        return "";
    }

    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";

    /// <summary>The built program next to this bench's build: src/CityCat/bin/(configuration)/net10.0/CityCat.dll.</summary>
    static string ProgramPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CityCat.slnx"))) dir = dir.Parent;
        if (dir == null) return Path.Combine(AppContext.BaseDirectory, "CityCat.dll");
        var parts = AppContext.BaseDirectory.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        int bin = Array.LastIndexOf(parts, "bin");
        string configuration = bin >= 0 && bin + 1 < parts.Length ? parts[bin + 1] : "Release";
        return Path.Combine(dir.FullName, "src", "CityCat", "bin", configuration, "net10.0", "CityCat.dll");
    }
}
