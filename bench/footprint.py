#!/usr/bin/env python3
"""Where the desktop program's resident memory goes on the main view.

Runs the game under a private Xvfb display to the main view with a stored login (a visitor logged in once
first), waits for it to settle, and reads /proc/PID/smaps. Prints the medians of several runs by kind of
mapping, and how many assemblies are loaded. With --external-server the local server runs as its own
process, so the game's figures are the client's alone, and the server's resident memory is printed too.

    python3 bench/footprint.py [--runs 3] [--game DIR | --game-exe FILE] [--external-server] [--bare DIR]

DIR defaults to the debug build (artifacts/bin/Mengbao.Desktop/debug); --external-server needs the debug
build of the server (artifacts/bin/Mengbao.Server/debug). Beside the game's figures are those of the bare
MonoGame window with the game's font (bench/BareWindow), three seconds after its first frame, when it is
built. Build first: dotnet build && dotnet build bench/BareWindow.

Kinds:
  system libraries   /usr/lib and /lib: the software GL (libLLVM, swrast), X11, OpenSSL, libstdc++ ...
  runtime            the .NET runtime's native libraries (coreclr, clrjit, System.*.so)
  framework          framework assemblies (System.*, Microsoft.*, netstandard), mapped
  game assemblies    the game's own and its libraries' assemblies, and their native libraries
  code and types     memfd:doublemapper: JIT-compiled code, stubs and the runtime's type data
  native heap        [heap]: malloc's main arena (the GL driver's objects, fonts' native copies, SQLite)
  anonymous          other private memory: the GC heap, large malloc blocks (textures), thread stacks
  other              everything else (the X shared-memory image, the mesa shader cache ...)
"""
import argparse, json, os, shutil, signal, socket, statistics, subprocess, sys, tempfile, time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from xdisplay import free_port, start_xvfb  # noqa: E402

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
parser = argparse.ArgumentParser()
parser.add_argument("--runs", type=int, default=3)
parser.add_argument("--game", default=os.path.join(root, "artifacts/bin/Mengbao.Desktop/debug"))
parser.add_argument("--game-exe", default=None)
parser.add_argument("--external-server", action="store_true")
parser.add_argument("--bare", default=os.path.join(root, "artifacts/bin/BareWindow/debug"))
args = parser.parse_args()

game_dir = os.path.dirname(os.path.abspath(args.game_exe)) if args.game_exe else args.game
game_cmd = [os.path.abspath(args.game_exe)] if args.game_exe else ["dotnet", os.path.join(args.game, "Mengbao.Desktop.dll")]
server_dir = os.path.join(root, "artifacts/bin/Mengbao.Server/debug")
resources = os.path.join(game_dir, "Data", "Resources")
KINDS = ["system libraries", "runtime", "framework", "game assemblies", "code and types", "native heap", "anonymous", "other"]


def kind_of(name):
    base = os.path.basename(name)
    if name == "":
        return "anonymous"
    if name == "[heap]":
        return "native heap"
    if "doublemapper" in name:
        return "code and types"
    if name.startswith(("/usr/lib", "/lib")):
        return "system libraries"
    if base.endswith(".dll"):
        return "framework" if base.startswith(("System.", "Microsoft.", "netstandard", "mscorlib")) else "game assemblies"
    if name.startswith(game_dir) and "/runtimes/" in name:
        return "game assemblies"
    if name.startswith("/usr/share/dotnet") or (name.startswith(game_dir) and base.endswith(".so")):
        return "runtime"
    return "other"


def footprint(pid):
    """Resident MB by kind, and the number of distinct assemblies mapped."""
    sizes, dlls, kind = dict.fromkeys(KINDS, 0), set(), "other"
    for line in open("/proc/%d/smaps" % pid):
        parts = line.split()
        if "-" in parts[0] and len(parts) >= 5 and not parts[0].endswith(":"):
            name = parts[5] if len(parts) > 5 else ""
            kind = kind_of(name)
            if name.endswith(".dll"):
                dlls.add(os.path.basename(name))
        elif parts[0] == "Rss:":
            sizes[kind] += int(parts[1])
    total = sum(sizes.values())
    return {k: v / 1024 for k, v in sizes.items()} | {"total": total / 1024, "assemblies": len(dlls)}


def rss_mb(pid):
    for line in open("/proc/%d/status" % pid):
        if line.startswith("VmRSS:"):
            return int(line.split()[1]) / 1024


def game(work, env, script, measure):
    path = os.path.join(work, "script.txt")
    open(path, "w").write(script)
    p = subprocess.Popen(game_cmd + ["--script", path, "--config", os.path.join(work, "Config.json"),
                                     "--http-config", os.path.join(work, "HttpConfig.json")],
                         cwd=work, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    figures = None
    for line in p.stderr:
        # The script's second line starts once the main view is visible; it sleeps while we read.
        if measure and "line 2:" in line:
            time.sleep(4.5)
            figures = footprint(p.pid)
            break
    for _ in p.stderr:
        pass
    if p.wait() != 0:
        raise SystemExit("the game failed (%d)" % p.returncode)
    return figures


def bare_window(env):
    p = subprocess.Popen(["dotnet", os.path.join(args.bare, "BareWindow.dll"), "--seconds", "6", "--font",
                          os.path.join(root, "assets", "bundles", "font", "NotoSansSC-Regular.ttf")],
                         env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    figures = None
    for line in p.stderr:
        if "first frame" in line:
            time.sleep(3)
            figures = footprint(p.pid)
            break
    for _ in p.stderr:
        pass
    p.wait()
    return figures


LOG_IN = ("wait-visible //VisitorButton 60\nclick //VisitorButton\nwait-visible //ChooseGradeModal/Grades/Grade1 60\n"
          "click //ChooseGradeModal/Buttons/OkButton\nwait-visible //MainViewUI/HomeButton 60\nquit\n")
IDLE = "wait-visible //MainViewUI/HomeButton 60\nsleep 6\nquit\n"

xvfb, display = start_xvfb()
work = tempfile.mkdtemp(prefix="mengbao-footprint-")
server = None
try:
    env = dict(os.environ, DISPLAY=display, ALSOFT_DRIVERS="null", XDG_DATA_HOME=os.path.join(work, "data"),
               XDG_STATE_HOME=os.path.join(work, "state"))
    env.pop("WAYLAND_DISPLAY", None)
    config = json.load(open(os.path.join(resources, "Config.json")))
    http = json.load(open(os.path.join(resources, "HttpConfig.json")))
    http_port, hall_port = free_port(), free_port()
    config["ServerList"][0]["HallPort"] = hall_port
    voice_port = free_port()
    if "VoicePort" in config["ServerList"][0]:
        config["ServerList"][0]["VoicePort"] = voice_port
    http["BaseUrl"] = "http://127.0.0.1:%d/api" % http_port
    json.dump(config, open(os.path.join(work, "Config.json"), "w"))
    json.dump(http, open(os.path.join(work, "HttpConfig.json"), "w"))
    if args.external_server:
        # The game finds a server already listening on its ports and starts none of its own.
        server = subprocess.Popen(["dotnet", os.path.join(server_dir, "Mengbao.Server.dll"), "--http-port", str(http_port),
                                   "--hall-port", str(hall_port), "--room-port", str(free_port()), "--responder-port", str(free_port()),
                                   "--voice-port", str(voice_port), "--data", os.path.join(work, "server"),
                                   "--bundles", os.path.join(game_dir, "Data")],
                                  stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
        for _ in range(100):
            try:
                socket.create_connection(("127.0.0.1", hall_port), 0.2).close()
                break
            except OSError:
                time.sleep(0.1)
    game(work, env, LOG_IN, False)
    runs = [game(work, env, IDLE, True) for _ in range(args.runs)]
    med = {k: statistics.median(r[k] for r in runs) for k in runs[0]}
    bare = None
    if os.path.exists(os.path.join(args.bare, "BareWindow.dll")):
        bares = [b for b in (bare_window(env) for _ in range(args.runs)) if b]
        bare = {k: statistics.median(b[k] for b in bares) for k in bares[0]} if bares else None
    print("main view resident memory, medians of %d runs%s" % (args.runs, " (server in its own process)" if server else ""))
    print("  %-18s %8s %12s" % ("", "game", "bare+font" if bare else ""))
    for k in KINDS + ["total"]:
        print("  %-18s %5.1f MB" % (k, med[k]) + ("   %6.1f MB" % bare[k] if bare else ""))
    print("  assemblies loaded  %5d" % med["assemblies"] + ("      %5d" % bare["assemblies"] if bare else ""))
    if server:
        print("  server process     %6.1f MB" % rss_mb(server.pid))
finally:
    if server:
        server.send_signal(signal.SIGINT)
        try:
            server.wait(10)
        except subprocess.TimeoutExpired:
            server.kill()
    xvfb.terminate()
    shutil.rmtree(work, ignore_errors=True)
