#!/usr/bin/env python3
"""Start-up, idle cost and footprint of the desktop program beside a bare MonoGame DesktopGL window.

One private Xvfb display; every round runs, interleaved: the bare window, the bare window with the game's
font and a Chinese line, the game to an interactive login screen (fresh profile and server data), and the
game to the main view with a stored login, which then idles there. Prints medians and ratios.

    python3 bench/startup.py [--runs 7] [--game DIR | --game-exe FILE] [--compare DIR | --compare-exe FILE] [--bare DIR]

DIR defaults to the debug build (artifacts/bin/Mengbao.Desktop/debug); --game-exe runs a published
executable instead (tools/publish.sh). --compare adds a second build of the game (an older one, say, from
`git worktree add /tmp/before main` and a build there) to every round, and prints its figures and the
ratios beside the first's. Build first: dotnet build && dotnet build bench/BareWindow.

Figures:
  launch      wall time from starting the process to the first frame (bare) or to the step after
              `wait-visible` passed (game)
  cpu         user+system CPU seconds of the whole run (the game's ends with quit on the screen it waited for)
  idle        on the main view after it settled: main-thread CPU per frame and frames per second (from
              --stats when the program writes it, else main-thread CPU per 1/60 s)
  rss         resident memory on the main view (bare: two seconds after the first frame)
"""
import argparse, json, os, shutil, signal, statistics, subprocess, sys, tempfile, threading, time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from xdisplay import free_port, start_xvfb  # noqa: E402

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
parser = argparse.ArgumentParser()
parser.add_argument("--runs", type=int, default=7)
parser.add_argument("--game", default=os.path.join(root, "artifacts/bin/Mengbao.Desktop/debug"))
parser.add_argument("--game-exe", default=None)
parser.add_argument("--compare", default=None)
parser.add_argument("--compare-exe", default=None)
parser.add_argument("--bare", default=os.path.join(root, "artifacts/bin/BareWindow/debug"))
args = parser.parse_args()


def program(exe, folder):
    """The command line and folder of one build of the game."""
    if exe:
        return [os.path.abspath(exe)], os.path.dirname(os.path.abspath(exe))
    return ["dotnet", os.path.join(folder, "Mengbao.Desktop.dll")], folder


game_cmd, game_dir = program(args.game_exe, args.game)
compare = program(args.compare_exe, args.compare) if (args.compare or args.compare_exe) else None
bare_cmd = ["dotnet", os.path.join(args.bare, "BareWindow.dll")]
resources = os.path.join(game_dir, "Data", "Resources")
# The game ships its faces inside the font bundle; the bare window loads the same face from its source.
font = os.path.join(root, "assets", "bundles", "font", "NotoSansSC-Regular.ttf")
CLK = os.sysconf("SC_CLK_TCK")


def main_thread_cpu(pid):
    """CPU seconds of the process's main thread (the one whose id is the process id)."""
    try:
        fields = open("/proc/%d/task/%d/stat" % (pid, pid)).read().rsplit(")", 1)[1].split()
        return (int(fields[11]) + int(fields[12])) / CLK
    except OSError:
        return None


def rss_mb(pid):
    try:
        for line in open("/proc/%d/status" % pid):
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024
    except OSError:
        return None


def run(cmd, env, marker, cwd, idle=False, stats=None):
    """Runs one program; returns launch ms, CPU s, and (idle) main-thread ms per frame, fps and RSS MB."""
    start = time.monotonic()
    p = subprocess.Popen(cmd, cwd=cwd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    seen = threading.Event()
    launch = [None]

    def read():
        for line in p.stderr:
            if launch[0] is None and marker in line:
                launch[0] = (time.monotonic() - start) * 1000
                seen.set()
    reader = threading.Thread(target=read, daemon=True)
    reader.start()
    result = {}
    if idle and seen.wait(60):
        time.sleep(1.5)
        cpu0, t0 = main_thread_cpu(p.pid), time.monotonic()
        time.sleep(3)
        cpu1, t1 = main_thread_cpu(p.pid), time.monotonic()
        result["rss"] = rss_mb(p.pid)
        if cpu0 is not None and cpu1 is not None:
            result["main_cpu_per_s"] = (cpu1 - cpu0) / (t1 - t0)
    _, status, usage = os.wait4(p.pid, 0)
    p.returncode = os.waitstatus_to_exitcode(status)
    reader.join(5)
    if p.returncode != 0 or launch[0] is None:
        raise SystemExit("run failed (%s): %s" % (p.returncode, " ".join(cmd)))
    result["launch"] = launch[0]
    result["cpu"] = usage.ru_utime + usage.ru_stime
    if idle and stats and os.path.exists(stats):
        frames = [json.loads(l) for l in open(stats) if l.strip()]
        if frames:
            # The main view settles within a second or two; the script then idles five more.
            last = frames[-3:]
            result["ms_per_frame"] = statistics.median(f["mainCpuMsPerFrame"] for f in last)
            result["fps"] = statistics.median(f["framesPerSecond"] for f in last)
            result["drawn_per_s"] = statistics.median(f["drawnPerSecond"] for f in last)
            result["alloc_per_frame"] = statistics.median(f["allocatedBytesPerFrame"] for f in last)
    if idle and "ms_per_frame" not in result and "main_cpu_per_s" in result:
        result["ms_per_frame"] = result["main_cpu_per_s"] * 1000 / 60
    return result


def prepare(work):
    config = json.load(open(os.path.join(resources, "Config.json")))
    config["ServerList"][0]["HallPort"] = free_port()
    if "VoicePort" in config["ServerList"][0]:
        config["ServerList"][0]["VoicePort"] = free_port()
    http = json.load(open(os.path.join(resources, "HttpConfig.json")))
    http["BaseUrl"] = "http://127.0.0.1:%d/api" % free_port()
    json.dump(config, open(os.path.join(work, "Config.json"), "w"))
    json.dump(http, open(os.path.join(work, "HttpConfig.json"), "w"))


def game(work, script, marker, idle=False, cmd=None, stats_ok=None):
    cmd = cmd or game_cmd
    stats_ok = supports_stats if stats_ok is None else stats_ok
    path = os.path.join(work, "script.txt")
    open(path, "w").write(script)
    env = dict(base_env, XDG_DATA_HOME=os.path.join(work, "data"), XDG_STATE_HOME=os.path.join(work, "state"))
    extra = []
    stats = None
    if idle and stats_ok:
        stats = os.path.join(work, "stats.jsonl")
        if os.path.exists(stats):
            os.remove(stats)
        extra = ["--stats", stats]
    cmd = cmd + ["--script", path, "--config", os.path.join(work, "Config.json"),
                 "--http-config", os.path.join(work, "HttpConfig.json")] + extra
    return run(cmd, env, marker, work, idle, stats)


xvfb, display = start_xvfb()
base_env = dict(os.environ, DISPLAY=display, ALSOFT_DRIVERS="null")
base_env.pop("WAYLAND_DISPLAY", None)



def has_stats(cmd):
    return b"--stats" in subprocess.run(cmd + ["--help"], capture_output=True, env=base_env).stdout


supports_stats = has_stats(game_cmd)
LOG_IN = ("wait-visible //VisitorButton 60\nclick //VisitorButton\nwait-visible //ChooseGradeModal/Grades/Grade1 60\n"
          "click //ChooseGradeModal/Buttons/OkButton\nwait-visible //MainViewUI/HomeButton 60\nquit\n")
try:
    figures = {k: [] for k in ("bare", "bare_font", "login", "main", "login_cmp", "main_cmp")}
    builds = [("", game_cmd, supports_stats)] + ([("_cmp", compare[0], has_stats(compare[0]))] if compare else [])
    stored = {}
    for suffix, cmd, stats_ok in builds:
        stored[suffix] = tempfile.mkdtemp()
        prepare(stored[suffix])
        game(stored[suffix], LOG_IN, "line 6:", cmd=cmd, stats_ok=stats_ok)
    for i in range(args.runs):
        figures["bare"].append(run(bare_cmd + ["--seconds", "2"], base_env, "first frame", stored[""], idle=False))
        figures["bare_font"].append(run(bare_cmd + ["--seconds", "5", "--font", font], base_env, "first frame", stored[""], idle=True))
        for suffix, cmd, stats_ok in builds:
            with tempfile.TemporaryDirectory() as work:
                prepare(work)
                figures["login" + suffix].append(game(work, "wait-visible //VisitorButton 60\nquit\n", "line 2:", cmd=cmd, stats_ok=stats_ok))
            figures["main" + suffix].append(game(stored[suffix], "wait-visible //MainViewUI/HomeButton 60\nsleep 5\nquit\n", "line 2:",
                                                 idle=True, cmd=cmd, stats_ok=stats_ok))
        print("round %d done" % (i + 1), file=sys.stderr)
    for folder in stored.values():
        shutil.rmtree(folder, ignore_errors=True)
finally:
    xvfb.send_signal(signal.SIGTERM)
    xvfb.wait()


def med(name, key):
    values = [r[key] for r in figures[name] if r.get(key) is not None]
    return statistics.median(values) if values else float("nan")


bare, bare_font = med("bare", "launch"), med("bare_font", "launch")
print("medians of %d interleaved runs" % args.runs)
print("bare window first frame         %7.0f ms   cpu %5.2f s" % (bare, med("bare", "cpu")))
print("bare window + font first frame  %7.0f ms   cpu %5.2f s   rss %4.0f MB" % (bare_font, med("bare_font", "cpu"), med("bare_font", "rss")))
for suffix, cmd, stats_ok in builds:
    print("game: %s" % " ".join(cmd))
    for name, label in (("login", "launch to login screen"), ("main", "launch to main view")):
        t = med(name + suffix, "launch")
        print("  %-30s%7.0f ms   cpu %5.2f s   %.1fx bare, %.1fx bare+font" % (label, t, med(name + suffix, "cpu"), t / bare, t / bare_font))
    rss = med("main" + suffix, "rss")
    print("  main view rss                 %7.0f MB   (%.2fx bare+font)" % (rss, rss / med("bare_font", "rss")))
    print("  main view idle main-thread cpu%7.3f ms/frame  (bare+font %.3f ms per 1/60 s)" % (
        med("main" + suffix, "ms_per_frame"), med("bare_font", "main_cpu_per_s") * 1000 / 60))
    if stats_ok:
        print("  main view idle frames         %7.1f /s, drawn %.1f /s, allocated %.0f B/frame" % (
            med("main" + suffix, "fps"), med("main" + suffix, "drawn_per_s"), med("main" + suffix, "alloc_per_frame")))
if compare:
    for name, label in (("login", "login screen"), ("main", "main view")):
        print("%s: this build takes %.2fx the time of the compared one" % (label, med(name, "launch") / med(name + "_cmp", "launch")))
    print("main view rss: %.2fx the compared one" % (med("main", "rss") / med("main_cmp", "rss")))
