#!/usr/bin/env python3
"""Screenshots of the screens with outlined text, drawn both ways, compared pixel by pixel.

The Release game draws each screen twice from a fresh data folder: once as it is, once with
--outline-copies (outlines as shifted copies of the text, the old way), or with another build given by
--before (a copy of an older bin/Release/net10.0, which draws the old way by itself). The screens are
reached as a player does: the help book that opens on the first start is closed and a button of the
lobby is clicked (xdotool); the mine screens are the scripted runs. Frames are counted at 60 Hz, so both
pictures are taken on the same frame.

  python3 bench/outline_compare.py [--before DIR] [--display :N] [--keep DIR]

Prints png_diff's line for every screen; --keep writes the pictures (and the differences) there.
"""
import argparse
import os
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "Delve.Desktop", "bin", "Release", "net10.0", "Delve.Desktop")

# name: (scene, clicks in window pixels after the help book is closed, frames)
SCREENS = {
    "lobby-help": (None, None, 120),
    "lobby": (None, [], 300),
    "shop": (None, [(315, 228)], 600),
    "smithy": (None, [(640, 228)], 600),
    "roulette": (None, [(500, 650)], 400),
    "ranking": (None, [(910, 118)], 400),
    "quest": (None, [(670, 650)], 400),
    "mine": ("mine", None, 200),
    "crowd": ("crowd", None, 200),
}
CLOSE_HELP = (1172, 78)


def shoot(binary, flags, name, out, env):
    scene, clicks, frames = SCREENS[name]
    data = tempfile.mkdtemp(prefix="delve-outline-")
    try:
        cmd = [binary, "--data-dir", data, "--seed", "1", "--frames", str(frames), "--screenshot", out] + flags
        if scene:
            cmd += ["--scene", scene]
        game = subprocess.Popen(cmd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        if clicks is not None:
            # Clicks count once the game runs its frames: its log names the window when it has loaded.
            log = os.path.join(data, "delve.log")
            for _ in range(400):
                if os.path.exists(log) and " window " in open(log, errors="replace").read():
                    break
                time.sleep(0.05)
            time.sleep(1.5)
            found = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "Delve"], env=env, capture_output=True, text=True)
            if not found.stdout.strip():
                sys.exit("the game's window did not appear")
            window = found.stdout.split()[-1]
            for x, y in [CLOSE_HELP] + clicks:
                subprocess.run(["xdotool", "mousemove", "--window", window, str(x), str(y), "click", "1"], env=env, check=True)
                time.sleep(0.8)
        if game.wait(timeout=120) != 0:
            sys.exit(f"{name}: the game exited with {game.returncode}")
    finally:
        shutil.rmtree(data, ignore_errors=True)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--before", help="folder of an older Release build to compare with (default: this one with --outline-copies)")
    ap.add_argument("--display")
    ap.add_argument("--keep")
    ap.add_argument("screens", nargs="*", default=list(SCREENS))
    args = ap.parse_args()
    env = dict(os.environ)
    xvfb = None
    if args.display:
        env["DISPLAY"] = args.display
    else:
        display = f":{60 + os.getpid() % 39}"
        xvfb = subprocess.Popen(["Xvfb", display, "-screen", "0", "1920x1080x24"], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        env["DISPLAY"] = display
        time.sleep(1)
    keep = args.keep or tempfile.mkdtemp(prefix="delve-outline-shots-")
    os.makedirs(keep, exist_ok=True)
    before = (os.path.join(args.before, "Delve.Desktop"), []) if args.before else (GAME, ["--outline-copies"])
    try:
        for name in args.screens:
            a, b = os.path.join(keep, f"{name}-before.png"), os.path.join(keep, f"{name}-after.png")
            shoot(before[0], before[1], name, a, env)
            shoot(GAME, [], name, b, env)
            diff = subprocess.run([sys.executable, os.path.join(ROOT, "bench", "png_diff.py"), a, b, "--out",
                                   os.path.join(keep, f"{name}-diff.png")], capture_output=True, text=True)
            print(f"{name}: {diff.stdout.strip()}", flush=True)
    finally:
        if xvfb:
            xvfb.terminate()
        if not args.keep:
            shutil.rmtree(keep, ignore_errors=True)


if __name__ == "__main__":
    main()
