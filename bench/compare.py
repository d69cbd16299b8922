#!/usr/bin/env python3
"""The game measured against a bare MonoGame window of our own, side by side in one run, and against the baseline.

Prints the table of the figures that matter (frame step headless, whole-process CPU, start to the first frame, peak
memory, busy time a frame at 1080x2340 in software GL) with ratios to the bare window, each the median of several runs
taken in turn, then compares them with bench/baseline.txt and flags a step of more than 25%. It reports; it never
fails on a figure (exit 0 unless it cannot run at all). Needs Xvfb and Mesa.

Usage: python3 bench/compare.py [--runs N] [--quick] [--write-baseline]
"""
import argparse, os, re, shutil, statistics, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/TapTrio.Desktop/bin/Release/net10.0/TapTrio.dll")
BARE = os.path.join(ROOT, "bench/TapTrio.BareWindow/bin/Release/net10.0/TapTrio.BareWindow.dll")
BENCH = os.path.join(ROOT, "bench/TapTrio.Bench/bin/Release/net10.0/TapTrio.Bench.dll")
BASELINE = os.path.join(ROOT, "bench/baseline.txt")
STEP = 1.25

# key: (what, goal, lower is better always)
GOALS = {
    "press_mean_us": 8, "press_p99_us": 40, "press_bytes": 0, "menu_mean_us": 4, "menu_bytes": 0,
    "cpu_ratio": 1.3, "start_ratio": 1.2, "mem_ratio": 1.15, "busy_mean_ms": 5,
}


def build():
    for project in ("src/TapTrio.Desktop", "bench/TapTrio.Bench", "bench/TapTrio.BareWindow"):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, project), "-c", "Release", "-nologo", "-v", "q"],
                       check=True, stdout=subprocess.DEVNULL)


def start_display():
    r, w = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1200x2400x24", "-nolisten", "tcp"],
                            pass_fds=(w,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(w)
    with os.fdopen(r) as f:
        number = f.readline().strip()
    if not number:
        raise SystemExit("Xvfb did not start")
    return xvfb, ":" + number


def run(cmd, env):
    """Runs a program to its end; returns its output, CPU seconds (user + system) and peak resident MiB."""
    p = subprocess.Popen(cmd, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    out = p.stdout.read()
    _, status, usage = os.wait4(p.pid, 0)
    p.returncode = os.waitstatus_to_exitcode(status)
    return out, usage.ru_utime + usage.ru_stime, usage.ru_maxrss / 1024.0


# Medium, the first level at 60 fps (the two below are capped at 30): 2 s are 120 frames, as in the bare window.
LEVEL = 2


def fresh_dir(tmp):
    d = tempfile.mkdtemp(dir=tmp)
    with open(os.path.join(d, "SettingsData.txt"), "w") as f:
        f.write(f"en {LEVEL} 100 100\n")
    return d


def number(pattern, text, what):
    m = re.search(pattern, text)
    if not m:
        raise RuntimeError(f"no {what} in output:\n{text[-800:]}")
    return float(m.group(1))


def fps(text):
    """Frames a second over the whole run, from the line both programs print at the end."""
    m = re.search(r"frames: (\d+) in ([\d.]+) s", text)
    if not m:
        raise RuntimeError(f"no frame count in output:\n{text[-800:]}")
    return float(m.group(1)) / float(m.group(2))


def headless(runs, rounds):
    figures = {k: [] for k in ("press_mean_us", "press_p99_us", "press_bytes", "menu_mean_us", "menu_bytes")}
    for _ in range(runs):
        out = subprocess.run(["dotnet", BENCH, str(rounds)], capture_output=True, text=True, check=True).stdout
        press = re.search(r"press round to wave 11 .*?: \d+ frames, mean ([\d.]+) us, p99 ([\d.]+) us, ([\d.]+) B/frame", out)
        menu = re.search(r"menu, idle: \d+ frames, mean ([\d.]+) us, p99 [\d.]+ us, ([\d.]+) B/frame", out)
        figures["press_mean_us"].append(float(press.group(1)))
        figures["press_p99_us"].append(float(press.group(2)))
        figures["press_bytes"].append(float(press.group(3)))
        figures["menu_mean_us"].append(float(menu.group(1)))
        figures["menu_bytes"].append(float(menu.group(2)))
    return {k: statistics.median(v) for k, v in figures.items()}


def windowed(runs, env, tmp, busy_seconds):
    game_cpu, bare_cpu, game_mem, bare_mem, game_frames, bare_frames = [], [], [], [], [], []
    game_start, bare_start = [], []
    busy = {"game_mean": [], "game_p99": [], "bare_mean": [], "bare_p99": [], "game_calls": [], "bare_calls": [],
            "game_redrawn": [], "round_mean": [], "round_p99": [], "round_redrawn": [], "game_fps": [], "bare_fps": []}
    game_drawn = []
    for _ in range(runs):
        # About 120 frames of the menu at the 60 fps cap, start-up included, at the size of a phone held up.
        out, cpu, mem = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", "540x1170", "--scene", "Menu", "--exit-after", "2"], env)
        game_cpu.append(cpu); game_mem.append(mem); game_frames.append(number(r"frames: (\d+) in", out, "frame count"))
        game_drawn.append(number(r"frames: \d+ in [\d.]+ s, (\d+) drawn", out, "frames drawn"))
        out, cpu, mem = run(["dotnet", BARE, "--size", "540x1170", "--exit-after", "2"], env)
        bare_cpu.append(cpu); bare_mem.append(mem); bare_frames.append(number(r"frames: (\d+) in", out, "frame count"))
        # Start: the process's start to its first frame presented (the game's intro).
        out, _, _ = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", "540x1170", "--exit-after", "0.5", "--frame-stats"], env)
        game_start.append(number(r"first frame (\d+) ms", out, "first frame"))
        out, _, _ = run(["dotnet", BARE, "--size", "540x1170", "--exit-after", "0.5", "--frame-stats"], env)
        bare_start.append(number(r"first frame (\d+) ms", out, "first frame"))
        # Busy time a frame (update to present) at the reference size, 60 frames a second without v-sync, in
        # software GL: the menu, and a rain round left alone (its targets fall, then its game-over panel shows).
        out, _, _ = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", "1080x2340", "--scene", "Menu", "--exit-after", str(busy_seconds), "--frame-stats"], env)
        busy["game_mean"].append(number(r"busy mean ([\d.]+) ms", out, "busy time"))
        busy["game_p99"].append(number(r"busy mean [\d.]+ ms, p99 ([\d.]+) ms", out, "busy p99"))
        busy["game_calls"].append(number(r"([\d.]+) draw calls", out, "draw calls"))
        busy["game_redrawn"].append(number(r"([\d.]+)% of the pixels redrawn", out, "pixels redrawn"))
        busy["game_fps"].append(fps(out))
        out, _, _ = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", "1080x2340", "--scene", "RainGame", "--exit-after", str(busy_seconds), "--frame-stats"], env)
        busy["round_mean"].append(number(r"busy mean ([\d.]+) ms", out, "busy time"))
        busy["round_p99"].append(number(r"busy mean [\d.]+ ms, p99 ([\d.]+) ms", out, "busy p99"))
        busy["round_redrawn"].append(number(r"([\d.]+)% of the pixels redrawn", out, "pixels redrawn"))
        out, _, _ = run(["dotnet", BARE, "--size", "1080x2340", "--exit-after", str(busy_seconds), "--frame-stats"], env)
        busy["bare_mean"].append(number(r"busy mean ([\d.]+) ms", out, "busy time"))
        busy["bare_p99"].append(number(r"busy mean [\d.]+ ms, p99 ([\d.]+) ms", out, "busy p99"))
        busy["bare_calls"].append(number(r"([\d.]+) draw calls", out, "draw calls"))
        busy["bare_fps"].append(fps(out))
    med = statistics.median
    return {
        "cpu_game_s": med(game_cpu), "cpu_bare_s": med(bare_cpu), "frames_game": med(game_frames), "frames_bare": med(bare_frames),
        "drawn_game": med(game_drawn),
        "mem_game_mib": med(game_mem), "mem_bare_mib": med(bare_mem),
        "start_game_ms": med(game_start), "start_bare_ms": med(bare_start),
        **{f"busy_{k}": med(v) for k, v in busy.items()},
    }


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--quick", action="store_true", help="three runs, one round a run, shorter busy runs (for CI)")
    ap.add_argument("--write-baseline", action="store_true")
    a = ap.parse_args()
    runs = 3 if a.quick else a.runs
    for tool in ("Xvfb", "dotnet"):
        if not shutil.which(tool):
            print(f"bench: {tool} is missing; nothing measured")
            return 0
    build()
    tmp = tempfile.mkdtemp(prefix="taptrio-compare.")
    xvfb, display = start_display()
    env = dict(os.environ, DISPLAY=display, LIBGL_ALWAYS_SOFTWARE="1", XDG_DATA_HOME=os.path.join(tmp, "xdg"))
    try:
        # The headless bench has many phases and takes most of a minute: fewer runs of it.
        h = headless(1 if a.quick else 3, 1 if a.quick else 3)
        w = windowed(runs, env, tmp, 3 if a.quick else 4)
    finally:
        xvfb.terminate()
        xvfb.wait()
        shutil.rmtree(tmp, ignore_errors=True)

    f = dict(h)
    f["cpu_ratio"] = w["cpu_game_s"] / w["cpu_bare_s"]
    f["start_ratio"] = w["start_game_ms"] / w["start_bare_ms"]
    f["mem_ratio"] = w["mem_game_mib"] / w["mem_bare_mib"]
    f["busy_mean_ms"] = w["busy_game_mean"]
    f["busy_p99_ms"] = w["busy_game_p99"]
    f["draw_calls"] = w["busy_game_calls"]
    f["round_busy_mean_ms"] = w["busy_round_mean"]

    def met(key):
        return "yes" if f[key] <= GOALS[key] else "NO"

    print(f"TapTrio (quality {LEVEL}) against a bare MonoGame window: median of {runs} runs taken in turn, software GL under Xvfb")
    print()
    print("| what | game | bare window | ratio | goal | met |")
    print("|---|---|---|---|---|---|")
    print(f"| press round frame step, headless | mean {f['press_mean_us']:.1f} µs, p99 {f['press_p99_us']:.1f} µs, {f['press_bytes']:.0f} B/frame | | | ≤ 8 µs, ≤ 40 µs, 0 B | {met('press_mean_us')}, {met('press_p99_us')}, {met('press_bytes')} |")
    print(f"| menu frame step, headless | mean {f['menu_mean_us']:.1f} µs, {f['menu_bytes']:.0f} B/frame | | | ≤ 4 µs, 0 B | {met('menu_mean_us')}, {met('menu_bytes')} |")
    print(f"| whole-process CPU, menu 2 s at 540x1170 ({w['frames_game']:.0f} frames, {w['drawn_game']:.0f} of them drawn / {w['frames_bare']:.0f} frames) | {w['cpu_game_s']:.2f} s | {w['cpu_bare_s']:.2f} s | {f['cpu_ratio']:.2f}x | ≤ 1.3x | {met('cpu_ratio')} |")
    print(f"| start to the first frame | {w['start_game_ms']:.0f} ms | {w['start_bare_ms']:.0f} ms | {f['start_ratio']:.2f}x | ≤ 1.2x | {met('start_ratio')} |")
    print(f"| peak memory, menu | {w['mem_game_mib']:.0f} MiB | {w['mem_bare_mib']:.0f} MiB | {f['mem_ratio']:.2f}x | ≤ 1.15x | {met('mem_ratio')} |")
    print(f"| busy a frame at 1080x2340, menu | mean {w['busy_game_mean']:.2f} ms, p99 {w['busy_game_p99']:.2f} ms, {w['busy_game_calls']:.0f} draw calls, {w['busy_game_redrawn']:.1f}% of the pixels redrawn, {w['busy_game_fps']:.1f} fps | mean {w['busy_bare_mean']:.2f} ms, p99 {w['busy_bare_p99']:.2f} ms, {w['busy_bare_calls']:.0f} draw calls, {w['busy_bare_fps']:.1f} fps | {w['busy_game_mean'] / w['busy_bare_mean']:.2f}x | ≤ 5 ms | {met('busy_mean_ms')} |")
    print(f"| busy a frame at 1080x2340, rain round left alone (report) | mean {w['busy_round_mean']:.2f} ms, p99 {w['busy_round_p99']:.2f} ms, {w['busy_round_redrawn']:.1f}% of the pixels redrawn | | | | |")
    print()

    keys = list(GOALS) + ["busy_p99_ms", "draw_calls", "round_busy_mean_ms"]
    if a.write_baseline:
        with open(BASELINE, "w") as out:
            out.write("# Figures of bench/compare.py, written with --write-baseline: a reference for the next run to compare with.\n")
            out.write("# Times depend on the machine; the ratios to the bare window much less.\n")
            for k in keys:
                out.write(f"{k} {f[k]:.3f}\n")
        print(f"baseline written: {os.path.relpath(BASELINE, ROOT)}")
        return 0
    if not os.path.exists(BASELINE):
        print("no baseline to compare with (write one with --write-baseline)")
        return 0
    base = {}
    for line in open(BASELINE):
        if line.strip() and not line.startswith("#"):
            k, v = line.split()
            base[k] = float(v)
    steps = 0
    print("against the baseline (a step of more than 25% is flagged):")
    for k in keys:
        if k not in base:
            continue
        b, now = base[k], f[k]
        worse = now > b * STEP + (1 if k.endswith("bytes") else 0)
        steps += worse
        print(f"  {k}: {b:.2f} -> {now:.2f}{'   <-- STEP' if worse else ''}")
    print(f"{steps} step(s) past 25%" if steps else "no step past 25%")
    return 0


if __name__ == "__main__":
    sys.exit(main())
