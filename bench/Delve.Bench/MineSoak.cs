using System.Diagnostics;

namespace Delve.Bench;

/// <summary>
/// Long runs of the mine with the figures a benchmark's averages hide: the 99th percentile of a frame
/// while the miner runs and digs, the managed bytes allocated per frame, and the process's memory after
/// the map was walked out to both side limits and down to the floor.
/// Run with: dotnet run -c Release --project bench/Delve.Bench -- mine-soak
/// </summary>
public static class MineSoak
{
    public static void Run()
    {
        using (var run = new MineRun(seed: 7, strongPick: true))
        {
            run.Player.pickHP = int.MaxValue;
            run.RunAndDig();
            run.Frames(600);
            const int frames = 20000;
            var times = new double[frames];
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                run.RunAndDig();
                sw.Restart();
                run.Host.Frame(MineRun.FrameTime);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            Array.Sort(times);
            Console.WriteLine($"dig frame: median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms");
            Console.WriteLine($"dig frame: {bytes / (double)frames:0} bytes allocated per frame on average; miner at x = {run.Player.Transform.Position.X:0.0}, {run.Player.exp} exp");

            // Map-only frames: standing still, the map pulses the glow and nothing else.
            run.Host.Input.SetPointer(Vector2.Zero, false);
            run.Host.Input.SetKey(KeyCode.D, false);
            run.Frames(120);
            long still0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) run.Map.ExpendMap();
            Console.WriteLine($"map while still: {GC.GetAllocatedBytesForCurrentThread() - still0} bytes in 1000 steps");
        }

        // Expansion steps deep in the mine, where rare veins are common, with the log file written as in
        // the real game: each rare vein and each abandoned mine writes a diagnostic line.
        foreach (bool writeLog in new[] { false, true })
            using (var run = new MineRun(seed: 13, writeLog: writeLog))
            {
                var map = run.Map;
                var player = run.Player;
                player.rigidbody.BodyType = BodyType.Static;
                player.Enabled = false;
                const int steps = 400;
                var times = new double[steps];
                var sw = new Stopwatch();
                for (int i = 0; i < steps; i++)
                {
                    player.Transform.Position = new Vector3(-600 + 3 * i, -100 - (i % 40), 0);
                    sw.Restart();
                    map.ExpendMap();
                    times[i] = sw.Elapsed.TotalMilliseconds;
                }
                Array.Sort(times);
                Console.WriteLine($"deep expansion step, log file {(writeLog ? "on" : "off")}: median {times[steps / 2]:0.000} ms, p99 {times[(int)(steps * 0.99)]:0.000} ms, {run.Host.Log.Lines.Count} log lines");
            }

        using (var run = new MineRun(seed: 11))
        {
            var map = run.Map;
            var player = run.Player;
            player.rigidbody.BodyType = BodyType.Static;
            player.Enabled = false;
            void Walk(int dx, int dy, int steps)
            {
                var p = player.playerPos;
                for (int i = 1; i <= steps; i++)
                {
                    player.Transform.Position = new Vector3(p.X + dx * i, p.Y + dy * i, 0);
                    run.Host.Frame(MineRun.FrameTime);
                }
            }
            var sw = Stopwatch.StartNew();
            Walk(1, 0, 810);
            Walk(-1, 0, 1620);
            Walk(0, -1, 180);
            Walk(1, 0, 1620);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var proc = Process.GetCurrentProcess();
            proc.Refresh();
            int cells = map.blockTileMap.TileCount + map.brokenTileMap.TileCount;
            Console.WriteLine($"walk to x = 810, to -810, down to y = {player.playerPos.Y}, back to {player.playerPos.X}: {sw.Elapsed.TotalSeconds:0.0} s, {cells} cells");
            Console.WriteLine($"memory: working set {proc.WorkingSet64 / 1048576.0:0.0} MB, peak {proc.PeakWorkingSet64 / 1048576.0:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
        }
    }
}
