#!/usr/bin/env python3
"""A scripted tour of every scene, panel and language, with the frame stats of each run: the longest frame (update to
present), the step it fell in, and the frames over the level's budget (16.7 ms at level 2, 33.3 ms at level 0).

One process per language and level, so each language's first showing of each screen is in the run. The game is
played by clicks on the objects its layout dump names (xdotool), from the intro to the menu, the mode carousel, the
three rounds (each played a little and lost to its game-over panel, one tried again), the shop (its sections, two
purchases with money planted), settings (the language panel opened and closed), rewards (its advert, offline),
info and back to the menu. The steps are the TOUR table below.

Usage: python3 bench/tour.py [--langs en,ar-XA,...] [--low-langs en,...] [--repeat N] [--no-build] [--keep DIR] [--game DLL]
By default: the 16 languages at level 2 and English, Arabic and Japanese at level 0. It reports; it never fails on a
figure (exit 0 unless it cannot run at all). Needs Xvfb, xdotool and Mesa.
"""
import argparse, os, re, shutil, signal, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/TapTrio.Desktop/bin/Release/net10.0/TapTrio.dll")
SIZE = "540x1170"
LANGS = "en tr fr de ru ar-XA bg ls es hi it ja ko pl chi zho".split()
LOW_LANGS = ["en", "ar-XA", "ja"]

# The tour: (step name, action, arguments). Actions:
#   scene S          wait for scene S          obj O       wait for object O to show
#   click O          click object O's centre   ref X Y     click at reference units (1080 x 2340)
#   card STEM        turn the carousel right until STEM's card shows
#   taps O N         tap O N times, each time waiting for it to move
#   pieces N         tap up to N pieces of the finish-shape round
#   wheel N          scroll N notches down (negative: up) over the window's middle
#   sleep S          let the screen run S seconds
TOUR = [
    ("intro", "scene", "Intro"), ("intro", "sleep", 1.5),
    ("intro->menu", "ref", 540, 1500), ("intro->menu", "scene", "Menu"), ("menu", "sleep", 1.0),
    ("carousel", "click", "PlayButton"), ("carousel", "obj", "GameModePlayButton"), ("carousel", "sleep", 0.5),
    ("carousel", "click", "RightButton"), ("carousel", "sleep", 0.5), ("carousel", "click", "RightButton"),
    ("carousel", "sleep", 0.5), ("carousel", "card", "PressGameMode"),
    ("press round", "click", "GameModePlayButton"), ("press round", "scene", "PressGameScene"),
    ("press round", "obj", "TapImage"), ("press round", "taps", "TapImage", 5),
    ("press lost", "click", "OutButton"), ("press lost", "obj", "TryAgainButton"), ("press lost", "sleep", 1.0),
    ("press again", "click", "TryAgainButton"), ("press again", "obj", "TapImage"), ("press again", "taps", "TapImage", 3),
    ("press lost 2", "click", "OutButton"), ("press lost 2", "obj", "ReturnMenuButton"), ("press lost 2", "sleep", 0.5),
    ("press->menu", "click", "ReturnMenuButton"), ("press->menu", "scene", "Menu"), ("menu", "sleep", 0.5),
    ("shape round", "click", "PlayButton"), ("shape round", "obj", "GameModePlayButton"),
    ("shape round", "card", "FinishShapeMode"), ("shape round", "click", "GameModePlayButton"),
    ("shape round", "scene", "FinishShapeGame"), ("shape round", "sleep", 0.5), ("shape round", "pieces", 12),
    ("shape lost", "click", "OutButton"), ("shape lost", "obj", "ReturnMenuButton"), ("shape lost", "sleep", 1.0),
    ("shape->menu", "click", "ReturnMenuButton"), ("shape->menu", "scene", "Menu"), ("menu", "sleep", 0.5),
    ("rain round", "click", "PlayButton"), ("rain round", "obj", "GameModePlayButton"),
    ("rain round", "card", "RainGameMode"), ("rain round", "click", "GameModePlayButton"),
    ("rain round", "scene", "RainGame"), ("rain lost", "obj", "ReturnMenuButton"), ("rain lost", "sleep", 1.0),
    ("rain->menu", "click", "ReturnMenuButton"), ("rain->menu", "scene", "Menu"), ("menu", "sleep", 0.5),
    ("shop", "click", "ShopButton"), ("shop", "scene", "Shop"), ("shop", "sleep", 0.8),
    ("shop buy", "click", "BuyRedButton"), ("shop buy", "sleep", 0.5), ("shop scroll", "wheel", 10),
    ("shop scroll", "sleep", 0.5), ("shop buy 2", "click", "BuyStarButton"), ("shop buy 2", "sleep", 0.5),
    ("shop scroll", "wheel", -10), ("shop scroll", "sleep", 0.5),
    ("shop->menu", "click", "HomeButton"), ("shop->menu", "scene", "Menu"), ("menu", "sleep", 0.5),
    ("settings", "click", "SettingsButton"), ("settings", "scene", "Settings"), ("settings", "sleep", 0.8),
    ("language panel", "click", "OpenLanguageButton"), ("language panel", "obj", "CloseLanguageButton"),
    ("language panel", "sleep", 0.8), ("language closed", "click", "CloseLanguageButton"),
    ("language closed", "sleep", 0.5),
    ("settings->menu", "click", "HomeButton"), ("settings->menu", "scene", "Menu"), ("menu", "sleep", 0.5),
    ("rewards", "click", "RewardButton"), ("rewards", "scene", "Reward"), ("rewards", "sleep", 0.8),
    ("rewards advert", "click", "WatchAndWinButton"), ("rewards advert", "sleep", 1.0),
    ("rewards->menu", "click", "HomeButton"), ("rewards->menu", "scene", "Menu"), ("menu", "sleep", 0.5),
    ("info", "click", "InfoButton"), ("info", "scene", "Info"), ("info", "sleep", 0.8),
    ("info->menu", "click", "HomeButton"), ("info->menu", "scene", "Menu"), ("menu end", "sleep", 1.0),
]


class Layout:
    def __init__(self, path):
        self.path = path

    def read(self):
        try:
            with open(self.path, encoding="utf-8") as f:
                lines = f.read().splitlines()
        except OSError:
            return None, {}
        if not lines or not lines[0].startswith("scene\t"):
            return None, {}
        objs = {}
        for line in lines[1:]:
            p = line.split("\t")
            if len(p) >= 5 and p[0] not in objs:
                objs[p[0]] = tuple(int(float(v)) for v in p[1:5])
        return lines[0].split("\t")[1], objs

    def scene(self):
        return self.read()[0]

    def rect(self, name):
        return self.read()[1].get(name)


def until(test, limit):
    end = time.monotonic() + limit
    while time.monotonic() < end:
        v = test()
        if v:
            return v
        time.sleep(0.05)
    return None


class Tour:
    def __init__(self, env, layout, wid):
        self.env, self.layout, self.wid = env, layout, wid

    def xdo(self, *args):
        subprocess.run(["xdotool", *map(str, args)], env=self.env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)

    def click_at(self, x, y):
        self.xdo("mousemove", "--window", self.wid, int(x), int(y), "click", "1")

    def click(self, name):
        r = until(lambda: self.layout.rect(name), 10)
        if not r:
            raise RuntimeError(f"'{name}' is not shown")
        self.click_at(r[0] + r[2] / 2, r[1] + r[3] / 2)

    def shown_card(self):
        _, objs = self.layout.read()
        cards = [k[:-len("BestText")] for k in objs if k.endswith("BestText")]
        cards = [c for c in cards if c + "Text" in objs and c + "Image" in objs]
        return cards[0] if len(cards) == 1 else None

    def do(self, action, args):
        if action == "scene":
            if not until(lambda: self.layout.scene() == args[0], 20):
                raise RuntimeError(f"scene {args[0]} did not show (now {self.layout.scene()})")
        elif action == "obj":
            if not until(lambda: self.layout.rect(args[0]), 20):
                raise RuntimeError(f"'{args[0]}' did not show")
        elif action == "click":
            self.click(args[0])
        elif action == "ref":
            w, h = map(int, SIZE.split("x"))
            u = min(w / 1080, h / 2340)
            self.click_at(w / 2 + (args[0] - 540) * u, h / 2 + (args[1] - 1170) * u)
        elif action == "card":
            for _ in range(6):
                if until(lambda: self.shown_card() == args[0], 1.0):
                    return
                self.click("RightButton")
            raise RuntimeError(f"card {args[0]} never showed")
        elif action == "taps":
            for _ in range(args[1]):
                before = until(lambda: self.layout.rect(args[0]), 5)
                if not before:
                    return
                self.click(args[0])
                until(lambda: self.layout.rect(args[0]) != before, 1.0)
        elif action == "pieces":
            done = 0
            while done < args[0]:
                _, objs = self.layout.read()
                pieces = sorted(k for k in objs if re.fullmatch(r"PieceImage\d+", k))
                if not pieces:
                    break
                r = objs[pieces[0]]
                self.click_at(r[0] + r[2] / 2, r[1] + r[3] / 2)
                done += 1
                time.sleep(0.15)
        elif action == "wheel":
            w, h = map(int, SIZE.split("x"))
            self.xdo("mousemove", "--window", self.wid, w // 2, h // 2)
            self.xdo("click", "--repeat", abs(args[0]), "--delay", 40, "5" if args[0] > 0 else "4")
        elif action == "sleep":
            time.sleep(args[0])
        else:
            raise ValueError(action)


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


def offline_settings(tmp):
    """The build's settings with the connection check pointed at a closed port here, so every run is offline."""
    src = os.path.join(os.path.dirname(GAME), "BuildSettings.json")
    with open(src, encoding="utf-8") as f:
        text = f.read()
    text = re.sub(r'"ConnectionCheckUrl": *"[^"]*"', '"ConnectionCheckUrl": "http://127.0.0.1:9/"', text)
    dst = os.path.join(tmp, "BuildSettings.json")
    with open(dst, "w", encoding="utf-8") as f:
        f.write(text)
    return dst


def tour_one(lang, level, env, tmp, steps=TOUR):
    """Plays the tour once; returns a dict of the figures and the step times."""
    data = tempfile.mkdtemp(dir=tmp)
    with open(os.path.join(data, "SettingsData.txt"), "w") as f:
        f.write(f"{lang} {level} 100 100\n")
    # Money for the purchases.
    with open(os.path.join(data, "GameData.txt"), "w") as f:
        f.write("5000 0 0 0 0\n")
    layout_path = os.path.join(data, "layout.txt")
    log_path = os.path.join(tmp, f"{lang}-{level}-{int(time.time() * 1000)}.log")
    log = open(log_path, "w")
    p = subprocess.Popen(["dotnet", GAME, "--data-dir", data, "--size", SIZE, "--frame-stats",
                          "--dump-layout", layout_path], env=env, stdout=log, stderr=subprocess.STDOUT)
    marks, error = [], None
    try:
        wid = subprocess.run(["timeout", "30", "xdotool", "search", "--sync", "--onlyvisible", "--name", "^TapTrio$"],
                             env=env, capture_output=True, text=True).stdout.split()
        if not wid:
            raise RuntimeError("no window")
        tour = Tour(env, Layout(layout_path), wid[0])
        until(lambda: tour.layout.scene(), 20)
        for name, action, *args in steps:
            if not marks or marks[-1][0] != name:
                marks.append((name, time.time() * 1000))
            tour.do(action, args)
        marks.append(("end", time.time() * 1000))
    except Exception as e:  # the figures so far still count; the step that failed is said
        error = f"{marks[-1][0] if marks else 'start'}: {e}"
    finally:
        p.send_signal(signal.SIGTERM)
        try:
            p.wait(20)
        except subprocess.TimeoutExpired:
            p.kill()
            p.wait()
        log.close()
    with open(log_path, encoding="utf-8", errors="replace") as f:
        out = f.read()
    res = {"lang": lang, "level": level, "error": error, "log": log_path}
    m = re.search(r"longest ([\d.]+) ms \(at [\d.]+ s\), (\d+) of (\d+) over the ([\d.]+) ms budget", out)
    if not m:
        res["error"] = (error or "") + " no frame stats"
        return res
    res.update(longest=float(m.group(1)), over=int(m.group(2)), frames=int(m.group(3)), budget=float(m.group(4)))
    m = re.search(r"slowest frames \(unix ms:ms\) ([\d.: ]+)", out)
    slow = []
    for item in (m.group(1).split() if m else []):
        t, ms = item.split(":")
        slow.append((float(ms), step_at(marks, float(t))))
    res["slow"] = slow
    res["step"] = slow[0][1] if slow else "?"
    return res


def step_at(marks, t):
    step = "start"
    for name, at in marks:
        if at > t:
            break
        step = name
    return step


def report(r):
    if "longest" not in r:
        return f"{r['lang']:>6} L{r['level']}  no figures ({r['error']}; log {r['log']})"
    over = [f"{ms:.1f} {s}" for ms, s in r["slow"] if ms > r["budget"]]
    line = (f"{r['lang']:>6} L{r['level']}  longest {r['longest']:6.2f} ms in '{r['step']}', "
            f"{r['over']} of {r['frames']} over {r['budget']:.1f} ms")
    if over:
        line += "  [" + ", ".join(over) + "]"
    if r["error"]:
        line += f"  (tour stopped at {r['error']}; log {r['log']})"
    return line


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--langs", help="comma-separated languages at level 2 (default: all 16)")
    ap.add_argument("--low-langs", help="comma-separated languages at level 0 (default: en,ar-XA,ja)")
    ap.add_argument("--repeat", type=int, default=1, help="tours of each language and level")
    ap.add_argument("--no-build", action="store_true")
    ap.add_argument("--keep", help="keep the logs in this folder")
    ap.add_argument("--game", help="the game's TapTrio.dll to tour (default: this checkout's Release build)")
    a = ap.parse_args()
    global GAME
    if a.game:
        GAME = os.path.abspath(a.game)
        a.no_build = True
    langs = a.langs.split(",") if a.langs else LANGS
    low = a.low_langs.split(",") if a.low_langs is not None else LOW_LANGS
    low = [x for x in low if x]
    if not a.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src/TapTrio.Desktop"), "-c", "Release", "-nologo",
                        "-v", "q"], check=True, stdout=subprocess.DEVNULL)
    for tool in ("Xvfb", "xdotool", "dotnet"):
        if not shutil.which(tool):
            raise SystemExit(f"'{tool}' is not installed")
    tmp = a.keep or tempfile.mkdtemp(prefix="taptrio-tour.")
    os.makedirs(tmp, exist_ok=True)
    xvfb, display = start_display()
    # Stopped from outside, the display and the game still go.
    signal.signal(signal.SIGTERM, lambda *_: sys.exit(1))
    try:
        env = dict(os.environ, DISPLAY=display, LIBGL_ALWAYS_SOFTWARE="1",
                   TAPTRIO_BUILD_SETTINGS=offline_settings(tmp), XDG_DATA_HOME=os.path.join(tmp, "xdg"))
        runs = [(lang, 2) for lang in langs] + [(lang, 0) for lang in low]
        began = time.monotonic()
        print(f"tour of {len(TOUR)} steps, {len(runs)} runs x {a.repeat} at {SIZE} (longest frame update to present)")
        for _ in range(a.repeat):
            for lang, level in runs:
                print(report(tour_one(lang, level, env, tmp)), flush=True)
        print(f"tour done in {time.monotonic() - began:.0f} s")
    finally:
        xvfb.terminate()
        xvfb.wait()
        if not a.keep:
            shutil.rmtree(tmp, ignore_errors=True)


if __name__ == "__main__":
    main()
