#!/usr/bin/env python3
"""The game measured against a bare MonoGame window of our own, side by side in one run, and against the baseline.

Each figure is taken several times, the game and the bare window in turn, and printed as the median with the spread
(lowest to highest) of the runs:
- the frame step headless, back to back and paced (a millisecond between frames, as in a real loop);
- whole-process CPU over 2 s and over 10 s, the menu and a rain round left alone, against the bare window's plain
  60 fps loop that draws every frame;
- start to the first frame: a new build's first start from a fresh cache (no start-up profile), a start after one,
  and the published build's first start (self-contained, compiled ahead), against the bare window's;
- peak memory, offline (the machine's usual case here: no name resolves) and online (a local server answers the
  connection check and the adverts' requests, so the web client is loaded as on a player's connected machine);
- the longest frame and the frames over the level's budget (update to present), menu and rain round at the 30 and
  the 60 fps level;
- a press to the end of the frame that took it, at the 30 and the 60 fps level, against the bare window (the press
  sent with xdotool, both clocks the system's monotonic one);
- busy time a frame at 1080x2340;
- a short form of the scripted tour (bench/tour.py: intro, carousel, the three rounds to their game-over panels,
  shop, settings with its language panel, rewards, info): the longest frame and the frames over budget, English,
  Arabic and Japanese at the 60 fps level and English at the 30 fps level (English at both in --quick).
It reports; it never fails on a figure (exit 0 unless it cannot run at all). Needs Xvfb, xdotool and Mesa.

Usage: python3 bench/compare.py [--runs N] [--quick] [--no-publish] [--no-tour] [--write-baseline]
"""
import argparse, glob, http.server, os, random, re, shutil, statistics, subprocess, sys, tempfile, threading, time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import tour  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/TapTrio.Desktop/bin/Release/net10.0/TapTrio.dll")
BARE = os.path.join(ROOT, "bench/TapTrio.BareWindow/bin/Release/net10.0/TapTrio.BareWindow.dll")
BENCH = os.path.join(ROOT, "bench/TapTrio.Bench/bin/Release/net10.0/TapTrio.Bench.dll")
BASELINE = os.path.join(ROOT, "bench/baseline.txt")
STEP = 1.25
SIZE = "540x1170"
# Medium, the first level at 60 fps; the first start's level (0) is capped at 30.
LEVEL = 2
LOW = 0


def build():
    for project in ("src/TapTrio.Desktop", "bench/TapTrio.Bench", "bench/TapTrio.BareWindow"):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, project), "-c", "Release", "-nologo", "-v", "q"],
                       check=True, stdout=subprocess.DEVNULL)


def publish(tmp):
    """The self-contained linux-x64 build the players get; its launcher's path."""
    out = os.path.join(tmp, "publish")
    subprocess.run(["bash", os.path.join(ROOT, "tools/publish.sh"), "linux-x64"], check=True,
                   env=dict(os.environ, OUT=out), stdout=subprocess.DEVNULL)
    found = glob.glob(os.path.join(out, "TapTrio-*-linux-x64", "TapTrio"))
    if not found:
        raise SystemExit("the published build has no launcher")
    return found[0]


# One Xvfb of its own, as the tour starts it.
start_display = tour.start_display


def run(cmd, env):
    """Runs a program to its end; returns its output, CPU seconds (user + system) and peak resident MiB."""
    p = subprocess.Popen(cmd, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    out = p.stdout.read()
    _, status, usage = os.wait4(p.pid, 0)
    p.returncode = os.waitstatus_to_exitcode(status)
    return out, usage.ru_utime + usage.ru_stime, usage.ru_maxrss / 1024.0


def online_settings(tmp):
    """A local web server answering every request with a small page, and the build's settings pointed at it."""
    class Page(http.server.BaseHTTPRequestHandler):
        def do_GET(self):
            body = b"<html><body>ok</body></html>"
            self.send_response(200)
            self.send_header("Content-Type", "text/html")
            self.send_header("Content-Length", str(len(body)))
            self.end_headers()
            self.wfile.write(body)

        def log_message(self, *args):
            pass
    server = http.server.ThreadingHTTPServer(("127.0.0.1", 0), Page)
    threading.Thread(target=server.serve_forever, daemon=True).start()
    src = os.path.join(os.path.dirname(GAME), "BuildSettings.json")
    with open(src, encoding="utf-8") as f:
        text = f.read()
    url = f"http://127.0.0.1:{server.server_address[1]}/"
    text = re.sub(r'"ConnectionCheckUrl": *"[^"]*"', f'"ConnectionCheckUrl": "{url}"', text)
    dst = os.path.join(tmp, "BuildSettings-online.json")
    with open(dst, "w", encoding="utf-8") as f:
        f.write(text)
    return dst


def fresh_dir(tmp, level=LEVEL):
    d = tempfile.mkdtemp(dir=tmp)
    with open(os.path.join(d, "SettingsData.txt"), "w") as f:
        f.write(f"en {level} 100 100\n")
    return d


def number(pattern, text, what):
    m = re.search(pattern, text)
    if not m:
        raise RuntimeError(f"no {what} in output:\n{text[-800:]}")
    return float(m.group(1))


class Figures:
    """Each figure's values over the runs."""

    def __init__(self):
        self.v = {}

    def add(self, key, value):
        self.v.setdefault(key, []).append(value)

    def med(self, key):
        return statistics.median(self.v[key])

    def spread(self, key, fmt="{:.2f}"):
        vals = self.v[key]
        return f"{fmt.format(statistics.median(vals))} ({fmt.format(min(vals))}-{fmt.format(max(vals))})"

    def ratio(self, a, b):
        """The median of the runs' ratios (each pair taken in turn) and their spread."""
        rs = [x / y for x, y in zip(self.v[a], self.v[b])]
        return statistics.median(rs), min(rs), max(rs)


def headless(f, runs, rounds):
    for _ in range(runs):
        out = subprocess.run(["dotnet", BENCH, str(rounds)], capture_output=True, text=True, check=True).stdout
        press = re.search(r"press round to wave 11 \(\d+ rounds\): \d+ frames, mean ([\d.]+) us, p99 ([\d.]+) us, ([\d.]+) B/frame", out)
        paced = re.search(r"press round to wave 11, paced: .*?: \d+ frames, mean ([\d.]+) us, p99 ([\d.]+) us, ([\d.]+) B/frame", out)
        menu = re.search(r"menu, idle: \d+ frames, mean ([\d.]+) us, p99 [\d.]+ us, ([\d.]+) B/frame", out)
        f.add("press_mean_us", float(press.group(1)))
        f.add("press_p99_us", float(press.group(2)))
        f.add("press_bytes", float(press.group(3)))
        f.add("paced_mean_us", float(paced.group(1)))
        f.add("paced_p99_us", float(paced.group(2)))
        f.add("menu_mean_us", float(menu.group(1)))
        f.add("menu_bytes", float(menu.group(2)))


def presses(cmd, env, window, count, x, y):
    """Latencies (ms) from each press sent to the end of the frame that took it, and how many no frame took."""
    out_file = tempfile.TemporaryFile(mode="w+")
    p = subprocess.Popen(cmd, env=env, stdout=out_file, stderr=subprocess.STDOUT, text=True)
    sent = []
    try:
        wid = subprocess.run(["timeout", "20", "xdotool", "search", "--sync", "--onlyvisible", "--name", window],
                             env=env, capture_output=True, text=True).stdout.split()
        if not wid:
            raise RuntimeError(f"no window {window}")
        # One xdotool for all presses, so a press costs no process start.
        xd = subprocess.Popen(["xdotool", "-"], env=env, stdin=subprocess.PIPE, text=True)
        xd.stdin.write(f"mousemove --window {wid[0]} {x} {y}\n")
        xd.stdin.flush()
        time.sleep(1.5)
        for _ in range(count):
            # At a random phase of the frame.
            time.sleep(random.uniform(0.2, 0.35))
            sent.append(time.monotonic_ns())
            xd.stdin.write("mousedown 1\n")
            xd.stdin.flush()
            time.sleep(0.08)
            xd.stdin.write("mouseup 1\n")
            xd.stdin.flush()
        xd.stdin.close()
        xd.wait()
    finally:
        p.wait()
    out_file.seek(0)
    out = out_file.read()
    m = re.search(r"presses shown at \(ns\) ([\d ]+)", out)
    shown = [int(t) for t in m.group(1).split()] if m else []
    lat, missed = [], 0
    for t in sent:
        after = [s for s in shown if s >= t]
        if after and after[0] - t < 300e6:
            lat.append((after[0] - t) / 1e6)
        else:
            missed += 1
    return lat, missed


def windowed(f, runs, env, tmp, busy_seconds, launcher, press_count, spans):
    warm_cache = os.path.join(tmp, "cache-warm")
    online = dict(env, TAPTRIO_BUILD_SETTINGS=online_settings(tmp))
    for run_no in range(runs):
        # CPU over 2 s and 10 s: the menu, then a rain round left alone (its targets fall, its game-over panel shows),
        # each beside the bare window's plain loop; the 2 s runs give the peak memory too.
        for secs in spans:
            out, cpu, mem = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", SIZE, "--scene", "Menu", "--exit-after", str(secs)], env)
            f.add(f"cpu{secs}_menu", cpu)
            if secs == 2:
                f.add("mem_game", mem)
                f.add("frames_game", number(r"frames: (\d+) in", out, "frame count"))
                f.add("drawn_game", number(r"frames: \d+ in [\d.]+ s, (\d+) drawn", out, "frames drawn"))
            out, cpu, mem = run(["dotnet", BARE, "--size", SIZE, "--exit-after", str(secs)], env)
            f.add(f"cpu{secs}_bare", cpu)
            if secs == 2:
                f.add("mem_bare", mem)
                f.add("frames_bare", number(r"frames: (\d+) in", out, "frame count"))
            out, cpu, _ = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", SIZE, "--scene", "RainGame", "--exit-after", str(secs)], env)
            f.add(f"cpu{secs}_round", cpu)
            # The pair for the round: the bare window again, right after.
            out, cpu, _ = run(["dotnet", BARE, "--size", SIZE, "--exit-after", str(secs)], env)
            f.add(f"cpu{secs}_bare_r", cpu)

        # Peak memory online: the connection check answered, so the web client is in memory, beside the bare window.
        out, _, mem = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", SIZE, "--scene", "Menu", "--exit-after", "2"], online)
        f.add("mem_online", mem)
        _, _, mem = run(["dotnet", BARE, "--size", SIZE, "--exit-after", "2"], env)
        f.add("mem_bare_o", mem)

        # Start to the first frame presented (the intro). A first start finds an empty cache folder: no start-up
        # profile of the game's, and no compiled shaders of Mesa's (which keeps them there too), for either program.
        # The warm start finds what the start before it left, each program its own folder.
        def fresh():
            return dict(env, XDG_CACHE_HOME=tempfile.mkdtemp(dir=tmp))
        out, _, _ = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", SIZE, "--exit-after", "0.5", "--frame-stats"], fresh())
        f.add("start_fresh", number(r"first frame (\d+) ms", out, "first frame"))
        out, _, _ = run(["dotnet", BARE, "--size", SIZE, "--exit-after", "0.5", "--frame-stats"], fresh())
        f.add("start_bare", number(r"first frame (\d+) ms", out, "first frame"))
        warm = dict(env, XDG_CACHE_HOME=warm_cache)
        warm_bare = dict(env, XDG_CACHE_HOME=warm_cache + "-bare")
        if run_no == 0:
            run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", SIZE, "--exit-after", "0.5"], warm)
            run(["dotnet", BARE, "--size", SIZE, "--exit-after", "0.5"], warm_bare)
        out, _, _ = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", SIZE, "--exit-after", "0.5", "--frame-stats"], warm)
        f.add("start_warm", number(r"first frame (\d+) ms", out, "first frame"))
        out, _, _ = run(["dotnet", BARE, "--size", SIZE, "--exit-after", "0.5", "--frame-stats"], warm_bare)
        f.add("start_bare_w", number(r"first frame (\d+) ms", out, "first frame"))
        if launcher:
            out, _, _ = run([launcher, "--data-dir", fresh_dir(tmp), "--size", SIZE, "--exit-after", "0.5", "--frame-stats"], fresh())
            f.add("start_published", number(r"first frame (\d+) ms", out, "first frame"))
            out, _, _ = run(["dotnet", BARE, "--size", SIZE, "--exit-after", "0.5", "--frame-stats"], fresh())
            f.add("start_bare_p", number(r"first frame (\d+) ms", out, "first frame"))

        # The longest frame and the frames over budget, from a fresh start, so each round's end is its first.
        for level in (LOW, LEVEL):
            for scene in ("Menu", "RainGame"):
                out, _, _ = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp, level), "--size", SIZE, "--scene", scene, "--exit-after", "6", "--frame-stats"], env)
                f.add(f"longest_{scene}_{level}", number(r"longest ([\d.]+) ms", out, "longest frame"))
                f.add(f"over_{scene}_{level}", number(r"longest [\d.]+ ms \(at [\d.]+ s\), (\d+) of", out, "frames over budget"))

        # A press to the end of its frame: blank menu at both levels, and the bare window.
        for level in (LOW, LEVEL):
            lat, missed = presses(["dotnet", GAME, "--data-dir", fresh_dir(tmp, level), "--size", SIZE, "--scene", "Menu",
                                   "--exit-after", str(2 + press_count * 0.45), "--frame-stats"], env, "^TapTrio$", press_count, 270, 900)
            f.add(f"press_ms_{level}", statistics.median(lat) if lat else float("nan"))
            f.add(f"press_missed_{level}", missed)
            lat, missed = presses(["dotnet", BARE, "--size", SIZE, "--exit-after", str(2 + press_count * 0.45), "--frame-stats"],
                                  env, "^bare$", press_count, 270, 900)
            f.add(f"press_ms_bare{level}", statistics.median(lat) if lat else float("nan"))
            f.add(f"press_missed_bare{level}", missed)

        # Busy time a frame (update to present) at the reference size, without v-sync, in software GL.
        out, _, _ = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", "1080x2340", "--scene", "Menu", "--exit-after", str(busy_seconds), "--frame-stats"], env)
        f.add("busy_game", number(r"busy mean ([\d.]+) ms", out, "busy time"))
        f.add("busy_game_p99", number(r"busy mean [\d.]+ ms, p99 ([\d.]+) ms", out, "busy p99"))
        f.add("busy_game_longest", number(r"longest ([\d.]+) ms", out, "longest frame"))
        f.add("redrawn", number(r"([\d.]+)% of the pixels redrawn", out, "pixels redrawn"))
        out, _, _ = run(["dotnet", GAME, "--data-dir", fresh_dir(tmp), "--size", "1080x2340", "--scene", "RainGame", "--exit-after", str(busy_seconds), "--frame-stats"], env)
        f.add("busy_round", number(r"busy mean ([\d.]+) ms", out, "busy time"))
        f.add("busy_round_longest", number(r"longest ([\d.]+) ms", out, "longest frame"))
        out, _, _ = run(["dotnet", BARE, "--size", "1080x2340", "--exit-after", str(busy_seconds), "--frame-stats"], env)
        f.add("busy_bare", number(r"busy mean ([\d.]+) ms", out, "busy time"))
        print(f"  run {run_no + 1} of {runs} done", file=sys.stderr)


TOUR_SHORT = [("en", LEVEL), ("ar-XA", LEVEL), ("ja", LEVEL), ("en", LOW)]
TOUR_QUICK = [("en", LEVEL), ("en", LOW)]


def toured(f, runs, env, tmp, which):
    """The tour's longest frame and frames over budget, each language and level once a run."""
    env = dict(env, TAPTRIO_BUILD_SETTINGS=tour.offline_settings(tmp))
    for _ in range(runs):
        for lang, level in which:
            res = tour.tour_one(lang, level, env, tmp)
            if "longest" not in res:
                print(f"  tour {lang} level {level}: {res['error']}", file=sys.stderr)
                continue
            f.add(f"tour_longest_{lang}_{level}", res["longest"])
            f.add(f"tour_over_{lang}_{level}", res["over"])
            f.add(f"tour_step_{lang}_{level}", res["step"])
            if res["error"]:
                print(f"  tour {lang} level {level} stopped at {res['error']}", file=sys.stderr)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--quick", action="store_true", help="two runs, one headless round, no published build (for CI)")
    ap.add_argument("--no-publish", action="store_true", help="leave out the published build's first start")
    ap.add_argument("--presses", type=int, default=12)
    ap.add_argument("--no-tour", action="store_true", help="leave out the short tour of every scene")
    ap.add_argument("--write-baseline", action="store_true")
    a = ap.parse_args()
    runs = 2 if a.quick else a.runs
    for tool in ("Xvfb", "dotnet", "xdotool"):
        if not shutil.which(tool):
            print(f"bench: {tool} is missing; nothing measured")
            return 0
    build()
    tmp = tempfile.mkdtemp(prefix="taptrio-compare.")
    launcher = None if a.quick or a.no_publish else publish(tmp)
    xvfb, display = start_display()
    env = dict(os.environ, DISPLAY=display, LIBGL_ALWAYS_SOFTWARE="1", XDG_DATA_HOME=os.path.join(tmp, "xdg"),
               XDG_CACHE_HOME=os.path.join(tmp, "cache"))
    f = Figures()
    try:
        # The headless bench has many phases and takes most of a minute: fewer runs of it.
        headless(f, 1 if a.quick else 3, 1 if a.quick else 3)
        windowed(f, runs, env, tmp, 3 if a.quick else 4, launcher, 6 if a.quick else a.presses, (2,) if a.quick else (2, 10))
        # A tour takes about 36 s: one of each in --quick, two otherwise.
        tours = [] if a.no_tour else TOUR_QUICK if a.quick else TOUR_SHORT
        toured(f, 1 if a.quick else 2, env, tmp, tours)
    finally:
        xvfb.terminate()
        xvfb.wait()
        shutil.rmtree(tmp, ignore_errors=True)

    def r(a_, b_):
        m, lo, hi = f.ratio(a_, b_)
        return m, f"{m:.2f}x ({lo:.2f}-{hi:.2f})"

    def met(ok):
        return "yes" if ok else "NO"

    rows = []
    budget = {LOW: 33.3, LEVEL: 16.7}
    for level in (LOW, LEVEL):
        worst = max(max(f.v[f"longest_{s}_{level}"]) for s in ("Menu", "RainGame"))
        over = sum(sum(f.v[f"over_{s}_{level}"]) for s in ("Menu", "RainGame"))
        rows.append((f"longest frame, level {level} ({budget[level]} ms budget), menu / rain round from a fresh start",
                     f"{f.spread(f'longest_Menu_{level}', '{:.1f}')} / {f.spread(f'longest_RainGame_{level}', '{:.1f}')} ms; {over:.0f} frames over in all runs", "",
                     f"none over {budget[level]} ms", met(worst <= budget[level])))
    for lang, level in [] if a.no_tour else TOUR_QUICK if a.quick else TOUR_SHORT:
        key = f"tour_longest_{lang}_{level}"
        if key not in f.v:
            continue
        steps = sorted(set(f.v[f"tour_step_{lang}_{level}"]))
        over = sum(f.v[f"tour_over_{lang}_{level}"])
        rows.append((f"longest frame over the scripted tour (bench/tour.py: every scene and panel, clicked), {lang}, level {level} ({budget[level]} ms budget)",
                     f"{f.spread(key, '{:.1f}')} ms (in {', '.join(steps)}); {over:.0f} frames over in all runs", "",
                     f"none over {budget[level]} ms", met(max(f.v[key]) <= budget[level])))
    for level in (LOW, LEVEL):
        m, text = r(f"press_ms_{level}", f"press_ms_bare{level}")
        missed = sum(f.v[f"press_missed_{level}"])
        rows.append((f"press to the end of its frame, level {level}, median of {a.presses if not a.quick else 6} a run ({missed:.0f} not seen)",
                     f"{f.spread(f'press_ms_{level}', '{:.1f}')} ms", f"{f.spread(f'press_ms_bare{level}', '{:.1f}')} ms", text, "≤ 1.1x", met(m <= 1.1)))
    for secs, goal in ((2, 0.9), (10, 0.5))[:1 if a.quick else 2]:
        m1, t1 = r(f"cpu{secs}_menu", f"cpu{secs}_bare")
        m2, t2 = r(f"cpu{secs}_round", f"cpu{secs}_bare_r")
        rows.append((f"whole-process CPU over {secs} s, menu at {SIZE}", f"{f.spread(f'cpu{secs}_menu')} s", f"{f.spread(f'cpu{secs}_bare')} s", t1, f"≤ {goal}x", met(m1 <= goal)))
        rows.append((f"whole-process CPU over {secs} s, rain round at {SIZE}", f"{f.spread(f'cpu{secs}_round')} s", f"{f.spread(f'cpu{secs}_bare_r')} s", t2, f"≤ {goal}x", met(m2 <= goal)))
    m, t = r("start_fresh", "start_bare")
    rows.append(("first start of a new build, fresh cache", f"{f.spread('start_fresh', '{:.0f}')} ms", f"{f.spread('start_bare', '{:.0f}')} ms", t, "≤ 1.1x", met(m <= 1.1)))
    if launcher:
        m, t = r("start_published", "start_bare_p")
        rows.append(("first start of the published build, fresh cache", f"{f.spread('start_published', '{:.0f}')} ms", f"{f.spread('start_bare_p', '{:.0f}')} ms", t, "≤ 1.1x", met(m <= 1.1)))
    m, t = r("start_warm", "start_bare_w")
    rows.append(("start after a start (warm cache)", f"{f.spread('start_warm', '{:.0f}')} ms", f"{f.spread('start_bare_w', '{:.0f}')} ms", t, "(report)", ""))
    rows.append(("press round frame step, headless, paced (1 ms between frames)", f"mean {f.spread('paced_mean_us', '{:.1f}')} µs, p99 {f.spread('paced_p99_us', '{:.1f}')} µs", "", "", "≤ 8 µs", met(f.med("paced_mean_us") <= 8)))
    rows.append(("press round frame step, headless, back to back", f"mean {f.spread('press_mean_us', '{:.1f}')} µs, p99 {f.spread('press_p99_us', '{:.1f}')} µs, {f.med('press_bytes'):.0f} B a frame", "", "", "(report)", ""))
    rows.append(("menu frame step, headless", f"mean {f.spread('menu_mean_us', '{:.1f}')} µs, {f.med('menu_bytes'):.0f} B a frame", "", "", "(report)", ""))
    m, t = r("mem_game", "mem_bare")
    rows.append(("peak memory, menu 2 s, offline", f"{f.spread('mem_game', '{:.0f}')} MiB", f"{f.spread('mem_bare', '{:.0f}')} MiB", t, "≤ 1.05x", met(m <= 1.05)))
    m, t = r("mem_online", "mem_bare_o")
    rows.append(("peak memory, menu 2 s, online (local server)", f"{f.spread('mem_online', '{:.0f}')} MiB", f"{f.spread('mem_bare_o', '{:.0f}')} MiB", t, "≤ 1.05x", met(m <= 1.05)))
    m, t = r("busy_game", "busy_bare")
    rows.append(("busy a frame at 1080x2340, menu (update to present)", f"mean {f.spread('busy_game')} ms, longest {f.spread('busy_game_longest', '{:.1f}')} ms, {f.med('redrawn'):.1f}% of the pixels redrawn", f"mean {f.spread('busy_bare')} ms", t, "(report)", ""))
    rows.append(("busy a frame at 1080x2340, rain round left alone", f"mean {f.spread('busy_round')} ms, longest {f.spread('busy_round_longest', '{:.1f}')} ms", "", "", "(report)", ""))

    print(f"TapTrio against a bare MonoGame window (a plain 60 fps loop that draws every frame): median of {runs} runs taken in turn, "
          f"(lowest-highest) in brackets, software GL under Xvfb, {time.strftime('%d %B %Y', time.gmtime())}")
    print()
    print("| what | game | bare window | ratio | goal | met |")
    print("|---|---|---|---|---|---|")
    for row in rows:
        print("| " + " | ".join(row) + " |")
    print()

    keys = {"press_mean_us": f.med("press_mean_us"), "paced_mean_us": f.med("paced_mean_us"), "menu_mean_us": f.med("menu_mean_us"),
            "cpu2_ratio": f.ratio("cpu2_menu", "cpu2_bare")[0],
            "start_ratio": f.ratio("start_fresh", "start_bare")[0], "mem_ratio": f.ratio("mem_game", "mem_bare")[0],
            "busy_mean_ms": f.med("busy_game"), "longest_ms": max(f.med(f"longest_{s}_{LEVEL}") for s in ("Menu", "RainGame"))}
    if not a.quick:
        keys["cpu10_ratio"] = f.ratio("cpu10_menu", "cpu10_bare")[0]
    if a.write_baseline:
        with open(BASELINE, "w") as out:
            out.write("# Figures of bench/compare.py, written with --write-baseline: a reference for the next run to compare with.\n")
            out.write("# Times depend on the machine; the ratios to the bare window much less.\n")
            for k, v in keys.items():
                out.write(f"{k} {v:.3f}\n")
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
    for k, now in keys.items():
        if k not in base:
            continue
        b = base[k]
        worse = now > b * STEP
        steps += worse
        print(f"  {k}: {b:.2f} -> {now:.2f}{'   <-- STEP' if worse else ''}")
    print(f"{steps} step(s) past 25%" if steps else "no step past 25%")
    return 0


if __name__ == "__main__":
    sys.exit(main())
