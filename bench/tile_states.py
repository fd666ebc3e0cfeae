#!/usr/bin/env python3
"""What one drawing state costs: the bare window's tile screen (bench/Delve.BareWindow --tiles) in several
states, each run with and without LP_PERF=no_rast_linear, in turn, pass after pass.

Under Mesa's llvmpipe (the software driver of a machine without a graphics card, or of Xvfb) the
no_rast_linear setting turns off the driver's linear rasteriser, its fast path for axis-aligned textured
rectangles: a state in which that path draws is markedly slower with the setting than without; a state
it never reaches costs the same either way. LP_PERF is a driver setting for diagnosis only: a program
must not set it for its users.

  python3 bench/tile_states.py cpu "--opaque-screens 1" "--opaque-screens 1 --bgra"
  python3 bench/tile_states.py fps "--opaque-screens 5 --batch 450 --bgra --plain-shader"

Each quoted argument is one state (the tile screen's options, see bench/Delve.BareWindow/Program.cs).
cpu: whole-process CPU at 60 Hz (% of one core) over --frames frames (default 1200), from /usr/bin/time;
fps: unthrottled frames per second over 1500 frames. Every figure is the median of --passes passes
(default 3). Options: --display :N (default: start an Xvfb of its own), --frames N.
"""
import argparse
import os
import re
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
BARE = os.path.join(ROOT, "bench", "Delve.BareWindow", "bin", "Release", "net10.0", "Delve.BareWindow")


def run(cmd, env):
    """Runs cmd under /usr/bin/time: (wall s, cpu s, stdout)."""
    with tempfile.NamedTemporaryFile("r", suffix=".time") as t:
        out = subprocess.run(["/usr/bin/time", "-f", "%e %U %S", "-o", t.name] + cmd, env=env,
                             stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, timeout=600)
        wall, user, system = map(float, t.read().split()[-3:])
    if out.returncode != 0:
        sys.exit(f"{' '.join(cmd)} exited with {out.returncode}")
    return wall, user + system, out.stdout


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("mode", choices=["cpu", "fps"])
    ap.add_argument("states", nargs="+")
    ap.add_argument("--passes", type=int, default=3)
    ap.add_argument("--frames", type=int, default=1200)
    ap.add_argument("--display")
    a = ap.parse_args()
    subprocess.run(["dotnet", "build", "bench/Delve.BareWindow", "-c", "Release", "-v", "q", "-nologo"], cwd=ROOT,
                   check=True, stdout=subprocess.DEVNULL)
    xvfb = None
    env = dict(os.environ)
    env.pop("LP_PERF", None)
    if a.display:
        env["DISPLAY"] = a.display
    else:
        display = f":{os.getpid() % 40 + 150}"
        xvfb = subprocess.Popen(["Xvfb", display, "-screen", "0", "1920x1080x24"], stdout=subprocess.DEVNULL,
                                stderr=subprocess.DEVNULL)
        time.sleep(1)
        env["DISPLAY"] = display
    figures = {}
    try:
        for _ in range(a.passes):
            for s, state in enumerate(a.states):
                for linear_off in (False, True):
                    e = dict(env, LP_PERF="no_rast_linear") if linear_off else env
                    if a.mode == "cpu":
                        wall, cpu, _ = run([BARE, "--tiles", "--frames", str(a.frames)] + state.split(), e)
                        figure = 100 * cpu / wall
                    else:
                        _, _, out = run([BARE, "--tiles", "--frames", "1500", "--unthrottled"] + state.split(), e)
                        figure = float(re.search(r"([\d.]+) frames per second", out).group(1))
                    figures.setdefault((s, linear_off), []).append(figure)
    finally:
        if xvfb:
            xvfb.terminate()
    unit = "CPU % at 60 Hz" if a.mode == "cpu" else "frames per second"
    print(f"{'state':<64} {'as is':>9} {'no_rast_linear':>15}   ({unit}, medians of {a.passes})")
    for s, state in enumerate(a.states):
        print(f"{state:<64} {statistics.median(figures[(s, False)]):>9.1f} {statistics.median(figures[(s, True)]):>15.1f}")


if __name__ == "__main__":
    main()
