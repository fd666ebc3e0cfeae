#!/usr/bin/env python3
"""The game's window side by side with the bare MonoGame window (bench/Delve.BareWindow).

Both programs are built in Release and run in turn, game then bare, pair after pair, so a machine that
speeds up or slows down during the run moves both alike; every figure is the median of the pairs, and the
ratio is taken pair by pair. Whole-process CPU and peak resident memory come from /usr/bin/time; the frame
figures are the programs' own (the game's --trace file, the bare window's printed lines).

  python3 bench/window_bench.py start      # start to the first presented frame
  python3 bench/window_bench.py cpu        # CPU at 60 Hz for 20 s: lobby, digging mine
  python3 bench/window_bench.py fps        # unthrottled frames per second: lobby, crowded mine
  python3 bench/window_bench.py trace      # 60 s of scripted digging in the real window: p50/p99 update and draw
  python3 bench/window_bench.py all

Options: --pairs N (default 7), --display :N (default: start an Xvfb of its own), --general (the game
drawn the general way, --no-fast-paths, to measure what the fast paths under Mesa's software renderers save).
"""
import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "Delve.Desktop", "bin", "Release", "net10.0", "Delve.Desktop")
BARE = os.path.join(ROOT, "bench", "Delve.BareWindow", "bin", "Release", "net10.0", "Delve.BareWindow")


def build():
    for project in ("src/Delve.Desktop", "bench/Delve.BareWindow"):
        subprocess.run(["dotnet", "build", project, "-c", "Release", "-v", "q", "-nologo"], cwd=ROOT, check=True,
                       stdout=subprocess.DEVNULL)


def timed(cmd, env):
    """Runs cmd under /usr/bin/time: (wall s, cpu s, peak MiB, stdout)."""
    with tempfile.NamedTemporaryFile("r", suffix=".time") as t:
        start = time.monotonic()
        out = subprocess.run(["/usr/bin/time", "-f", "%U %S %M", "-o", t.name] + cmd, env=env,
                             stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, timeout=600)
        wall = time.monotonic() - start
        user, system, peak_kb = t.read().split()[-3:]
    if out.returncode != 0:
        sys.exit(f"{cmd[0]} exited with {out.returncode}")
    return wall, float(user) + float(system), int(peak_kb) / 1024, out.stdout


def read_trace(path):
    with open(path) as f:
        return dict(line.split(" ", 1) for line in f.read().splitlines())


class Pairs:
    """Runs the game and the bare window in turn and keeps each one's figures."""

    def __init__(self, env, data, game_args):
        self.env, self.data, self.game_args = env, data, game_args

    def game(self, args):
        trace = os.path.join(self.data, "trace.txt")
        wall, cpu, peak, _ = timed([GAME, "--data-dir", os.path.join(self.data, "save"), "--trace", trace] + args + self.game_args,
                                   self.env)
        figures = read_trace(trace)
        return {"wall": wall, "cpu": cpu, "peak": peak, "cpu%": 100 * cpu / wall,
                "first": float(figures["first_frame_ms"]), "fps": float(figures["fps"])}

    def bare(self, args):
        wall, cpu, peak, out = timed([BARE] + args, self.env)
        first = float(re.search(r"first frame presented at (\d+) ms", out).group(1))
        fps = re.search(r"([\d.]+) frames per second", out)
        return {"wall": wall, "cpu": cpu, "peak": peak, "cpu%": 100 * cpu / wall, "first": first,
                "fps": float(fps.group(1)) if fps else 0.0}


def compare(pairs, n, title, game_args, bare_args, keys):
    rows = []
    pairs.game(game_args)  # one run of each first, not counted: files cached, the save made
    pairs.bare(bare_args)
    for _ in range(n):
        rows.append((pairs.game(game_args), pairs.bare(bare_args)))
    print(f"\n{title} ({n} pairs, medians)")
    print(f"  {'figure':<10} {'game':>10} {'bare':>10} {'ratio':>8}")
    for key in keys:
        g = statistics.median(r[0][key] for r in rows)
        b = statistics.median(r[1][key] for r in rows)
        ratio = statistics.median(r[0][key] / r[1][key] for r in rows if r[1][key] > 0)
        print(f"  {key:<10} {g:>10.1f} {b:>10.1f} {ratio:>8.2f}")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("mode", choices=["start", "cpu", "fps", "trace", "all"])
    ap.add_argument("--pairs", type=int, default=7)
    ap.add_argument("--display")
    ap.add_argument("--general", action="store_true", help="draw the game the general way (--no-fast-paths)")
    a = ap.parse_args()
    game_args = ["--no-fast-paths"] if a.general else []
    if not shutil.which("/usr/bin/time"):
        sys.exit("needs /usr/bin/time (Debian: apt-get install time)")
    build()

    xvfb = None
    env = dict(os.environ)
    if a.display:
        env["DISPLAY"] = a.display
    else:
        display = f":{os.getpid() % 40 + 150}"
        xvfb = subprocess.Popen(["Xvfb", display, "-screen", "0", "1920x1080x24"], stdout=subprocess.DEVNULL,
                                stderr=subprocess.DEVNULL)
        time.sleep(1)
        env["DISPLAY"] = display
    data = tempfile.mkdtemp(prefix="delve-window-bench-")
    try:
        pairs = Pairs(env, data, game_args)
        print("the game drawn the general way (--no-fast-paths)" if a.general else "the game drawn as it chooses (fast paths under Mesa)")
        modes = ["start", "cpu", "fps", "trace"] if a.mode == "all" else [a.mode]
        for mode in modes:
            if mode == "start":
                compare(pairs, a.pairs, "start to the first presented frame (ms); whole process (s); peak memory (MiB)",
                        ["--frames", "1"], ["--frames", "1"], ["first", "wall", "cpu", "peak"])
            elif mode == "cpu":
                for scene in ("lobby", "mine"):
                    compare(pairs, a.pairs, f"60 Hz for 20 s, {scene}: CPU (% of one core), peak memory (MiB)",
                            ["--frames", "1200", "--scene", scene], ["--frames", "1200"], ["cpu%", "peak"])
            elif mode == "fps":
                for scene in ("lobby", "crowd"):
                    compare(pairs, a.pairs, f"unthrottled, {scene}: frames per second",
                            ["--frames", "3000", "--scene", scene, "--unthrottled"], ["--frames", "3000", "--unthrottled"],
                            ["fps", "cpu%"])
            elif mode == "trace":
                trace = os.path.join(data, "play.txt")
                subprocess.run([GAME, "--data-dir", os.path.join(data, "play"), "--frames", "3600", "--scene", "mine",
                                "--trace", trace] + game_args, env=env, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
                print("\n60 s of scripted digging in the real window (ms unless named):")
                with open(trace) as f:
                    print("  " + f.read().strip().replace("\n", "\n  "))
    finally:
        shutil.rmtree(data, ignore_errors=True)
        if xvfb:
            xvfb.terminate()


if __name__ == "__main__":
    main()
