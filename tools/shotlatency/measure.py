#!/usr/bin/env python3
"""Click -> own bullet on screen, and click -> the bullet on another player's screen, with the real
program in two windows on two Xvfb displays at one demo server (player A runs it, B connects to it).

Each sample clicks A's sea with xdotool and reads both screens (ImageMagick `import`, cropped to the
own cannon's corner) until the core of a bullet in A's seat colour shows there. A sample's figure is
the end of the first capture that shows it, so it is an upper bound; the capture's own duration is
printed beside, it is the resolution. Needs the program and the package built (./play builds both).

    python3 tools/shotlatency/measure.py [--shots 30]
"""
import argparse, os, re, shutil, statistics, subprocess, sys, tempfile, threading, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
PROGRAM = os.path.join(ROOT, "app/bin/Release/net10.0/Pivra.dll")
PACKAGE = os.path.join(ROOT, "build/package")
# content/modules/fish/fish_lua/fish/Main.lua SEAT_COLORS
SEAT_COLORS = [(0, 229, 255), (124, 255, 58), (255, 154, 31), (255, 0, 220)]
TILE, SEA = (440, 340), (640, 250)


class Program:
    def __init__(self, display, args, env):
        self.lines, self.lock = [], threading.Condition()
        self.process = subprocess.Popen(["dotnet", PROGRAM] + args, stdout=subprocess.PIPE, stderr=subprocess.STDOUT,
                                        env=dict(os.environ, DISPLAY=display, PIVRA_NO_AUDIO="1", **env), text=True)
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        for line in self.process.stdout:
            with self.lock:
                self.lines.append(line.rstrip("\n"))
                self.lock.notify_all()

    def wait(self, pattern, timeout=60):
        end = time.time() + timeout
        with self.lock:
            while True:
                for line in self.lines:
                    m = re.search(pattern, line)
                    if m: return m
                if time.time() > end or self.process.poll() is not None:
                    sys.exit("never printed " + pattern + ":\n" + "\n".join(self.lines[-30:]))
                self.lock.wait(0.5)


def xvfb():
    r, w = os.pipe()
    process = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1280x720x24", "-nolisten", "tcp"], pass_fds=(w,),
                               stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(w)
    number = os.read(r, 16).decode().strip()
    return process, ":" + number


def click(display, at):
    subprocess.run(["xdotool", "mousemove", str(at[0]), str(at[1]), "click", "1"], env=dict(os.environ, DISPLAY=display), check=True)


def shows(display, color, box):
    x, y, w, h = box
    raw = subprocess.run(["import", "-window", "root", "-crop", f"{w}x{h}+{x}+{y}", "-depth", "8", "rgb:-"],
                         env=dict(os.environ, DISPLAY=display), capture_output=True, check=True).stdout
    hits = 0
    for i in range(0, len(raw) - 2, 3):
        if abs(raw[i] - color[0]) < 24 and abs(raw[i + 1] - color[1]) < 24 and abs(raw[i + 2] - color[2]) < 24:
            hits += 1
            if hits >= 4: return True
    return False


def first_seen(display, color, box, since, limit=2.0):
    while time.perf_counter() - since < limit:
        started = time.perf_counter()
        if shows(display, color, box):
            end = time.perf_counter()
            return (end - since) * 1000, (end - started) * 1000
    return None, None


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--shots", type=int, default=30)
    options = parser.parse_args()
    work = tempfile.mkdtemp(prefix="pivra-latency-")
    displays, programs = [], []
    try:
        for _ in range(2): displays.append(xvfb())
        a = Program(displays[0][1], ["--package", PACKAGE, "--data", os.path.join(work, "a"), "--bots", "0"], {})
        programs.append(a)
        port = a.wait(r"listening on 127\.0\.0\.1:(\d+)").group(1)
        b = Program(displays[1][1], ["--package", PACKAGE, "--data", os.path.join(work, "b"), "--server", "127.0.0.1:" + port], {})
        programs.append(b)
        for p, (_, display) in zip(programs, displays):
            p.wait(r"hall: state: 已连接")
            time.sleep(1.5)  # the tiles slide in
            click(display, TILE)
            p.wait(r"fish: at the table")
        seat = int(a.wait(r"fish: at the table \d+ seat (\d+)").group(1))
        color = SEAT_COLORS[seat % len(SEAT_COLORS)]
        # the own cannon's corner of the sea, toward the click
        box = (260, 430, 260, 260) if seat % 2 == 0 else (760, 430, 260, 260)
        time.sleep(1)
        own, other, resolution = [], [], []
        for _ in range(options.shots):
            while shows(displays[0][1], color, box): time.sleep(0.1)  # the last bullet is gone from the corner
            click(displays[0][1], SEA)
            since = time.perf_counter()
            ms, capture = first_seen(displays[0][1], color, box, since)
            if os.environ.get("SHOT_LATENCY_SCREEN") and not own:
                subprocess.run(["import", "-window", "root", os.environ["SHOT_LATENCY_SCREEN"]], env=dict(os.environ, DISPLAY=displays[0][1]))
            ms_b, capture_b = first_seen(displays[1][1], color, box, since)
            if ms is not None: own.append(ms); resolution.append(capture)
            if ms_b is not None: other.append(ms_b); resolution.append(capture_b)
            time.sleep(0.4)
        def line(name, values):
            if not values: return f"{name}: no sample"
            values = sorted(values)
            return f"{name}: median {statistics.median(values):.0f} ms, p90 {values[int(len(values) * 0.9) - 1]:.0f} ms, max {values[-1]:.0f} ms ({len(values)} shots)"
        print(f"seat {seat}, colour {color}, box {box}")
        print(line("click -> own bullet on screen", own))
        print(line("click -> the other window shows it", other))
        if resolution: print(f"one capture takes {statistics.median(resolution):.0f} ms (median): the figures are upper bounds by up to that")
    finally:
        for p in programs: p.process.terminate()
        for p in programs: p.process.wait(10)
        for process, _ in displays: process.terminate()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
