using System.Diagnostics;
using System.Globalization;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;
using CityCat.Game.Content;

namespace CityCat.Bench;

/// <summary>
/// The frames that add companion cats in an endless run on the headless host: the token taken at the start of a
/// frame (the first copy of the cat is made at once, the second one frame later), timed with that frame and the
/// three after it, against the median of 600 plain running frames (the street's obstacles are switched off between frames, outside the measured time). Prints each repetition's worst adding frame and
/// its ratio to the median (goal: at most 4). With BENCH_DETAIL=1 it also prints each adding frame and the parts of
/// adding one companion by hand: the obstacle clearing, the copy, switching it on, its first frame, the skin.
/// </summary>
public static class CompanionBench
{
    public static void Run(TextWriter? output = null, int repetitions = 8)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        var dataDir = Path.Combine(Path.GetTempPath(), "citycat-bench-companions-" + Environment.ProcessId.ToString(ci));
        DataPaths.Override(dataDir);
        try
        {
            Prefs.SetInt(PrefKeys.IsInfinity, 1);
            using var host = new HeadlessHost(GameBuild.CreateBuildList(), typeof(GameBuild).Assembly);
            host.LoadScene("Game");
            int guard = 0;
            while ((!MyCharacter.Instance || !MyCharacter.Instance.StartMovingFromIntro) && guard++ < 600) host.Step(1);
            var player = MyCharacter.Instance;
            // the cat runs down a street whose obstacles are switched off between frames, outside the measured time
            ClearStreet();
            for (int i = 0; i < 300; i++) { host.Step(1); ClearStreet(); }

            var sw = new Stopwatch();
            var worst = new List<double>();
            // one round first to compile the copy's code paths
            for (int r = -1; r < repetitions; r++)
            {
                double w = 0;
                for (int f = 0; f < 4; f++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    int g0 = GC.CollectionCount(0);
                    ClearStreet();
                    sw.Restart();
                    if (f == 0) player.HandelItems(Token(), enumItemType.MoreCharacter, 0);
                    host.Step(1);
                    sw.Stop();
                    w = Math.Max(w, sw.Elapsed.TotalMilliseconds);
                    if (Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1") o.WriteLine("  frame " + f.ToString(ci) + ": " + sw.Elapsed.TotalMilliseconds.ToString("0.000", ci) + " ms, " + ((GC.GetAllocatedBytesForCurrentThread() - b0) / 1024).ToString(ci) + " KiB, gc " + (GC.CollectionCount(0) - g0).ToString(ci));
                }
                if (LevelManager.Instance.Mc.Count != 3) o.WriteLine("companions: the token added " + (LevelManager.Instance.Mc.Count - 1).ToString(ci) + " cats");
                if (r >= 0) worst.Add(w);
                // the companions leave again, outside the measured time
                foreach (var cat in LevelManager.Instance.Mc.Skip(1).ToList()) CityCat.Engine.Object.Destroy(cat.gameObject);
                LevelManager.Instance.Mc.RemoveRange(1, LevelManager.Instance.Mc.Count - 1);
                MyCharacter.Instance = player;
                for (int i = 0; i < 60; i++) { host.Step(1); ClearStreet(); }
            }
            var plain = FrameSamples.Measure(host, 600, ClearStreet);
            var backup = player.MyCharacterBackUp!;
            var copies = new List<double>();
            for (int i = 0; i < 8; i++)
            {
                sw.Restart();
                var copy = CityCat.Engine.Object.Instantiate(backup, backup.transform.parent);
                sw.Stop();
                copies.Add(sw.Elapsed.TotalMilliseconds);
                CityCat.Engine.Object.Destroy(copy);
                host.Step(1);
            }
            copies.Sort();
            if (Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1")
            {
                double Time(Action a) { var w = Stopwatch.StartNew(); a(); return w.Elapsed.TotalMilliseconds; }
                for (int i = 0; i < 3; i++)
                {
                    GameObject? c = null;
                    double fly = Time(() => MyCharacter.onFlyStop?.Invoke());
                    double make = Time(() => c = CityCat.Engine.Object.Instantiate(backup, backup.transform.parent));
                    double on = Time(() => c!.SetActive(true));
                    double step = Time(() => host.Step(1));
                    double skin = Time(() => LevelManager.Instance.LoadCharacter(player.CharacterID, c!.GetComponent<MyCharacter>()));
                    double step2 = Time(() => host.Step(1));
                    o.WriteLine("  obstacles cleared " + fly.ToString("0.000", ci) + ", copy " + make.ToString("0.000", ci) + ", switched on " + on.ToString("0.000", ci)
                        + ", its first frame " + step.ToString("0.000", ci) + ", skin " + skin.ToString("0.000", ci) + ", next frame " + step2.ToString("0.000", ci));
                    CityCat.Engine.Object.Destroy(c!);
                    host.Step(1);
                }
            }
            o.WriteLine("companions: one copy of the cat (the engine's copy alone) " + copies[copies.Count / 2].ToString("0.000", ci) + " ms; "
                + backup.GetComponentsInChildren<Transform>(true).Length.ToString(ci) + " objects");
            worst.Sort();
            double median = plain.Median;
            o.WriteLine("companions: median frame " + median.ToString("0.000", ci) + " ms; frame adding two companions: median "
                + worst[worst.Count / 2].ToString("0.000", ci) + " ms (" + (worst[worst.Count / 2] / median).ToString("0.0", ci)
                + "x), worst " + worst[^1].ToString("0.000", ci) + " ms (" + (worst[^1] / median).ToString("0.0", ci) + "x); goal at most 4x");
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void ClearStreet()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Obstacles))
            foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    static Collider Token()
    {
        var go = new GameObject("MoreCharacter") { tag = Tags.Items };
        go.transform.position = new System.Numerics.Vector3(0, -500, 0);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        go.AddComponent<Items>().ItemsType = enumItemType.MoreCharacter;
        return box;
    }
}
