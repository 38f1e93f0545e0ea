#!/usr/bin/env python3
"""Start-up of the built desktop program: launch to the login screen (fresh profile and server data) and
launch to the main view (a stored login), median of five runs each, on a private Xvfb display.

    python3 tests/Mengbao.EndToEnd.Tests/measure-startup.py ARTIFACTS_BIN/Mengbao.Desktop/debug
"""
import json, os, socket, statistics, subprocess, sys, tempfile, time

program = os.path.join(sys.argv[1], "Mengbao.Desktop.dll")
resources = os.path.join(sys.argv[1], "Data", "Resources")


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def prepare(work):
    config = json.load(open(os.path.join(resources, "Config.json")))
    config["ServerList"][0]["HallPort"] = free_port()
    http = json.load(open(os.path.join(resources, "HttpConfig.json")))
    http["BaseUrl"] = "http://127.0.0.1:%d/api" % free_port()
    json.dump(config, open(os.path.join(work, "Config.json"), "w"))
    json.dump(http, open(os.path.join(work, "HttpConfig.json"), "w"))


def run(work, script, marker):
    path = os.path.join(work, "script.txt")
    open(path, "w").write(script)
    env = dict(os.environ, XDG_DATA_HOME=os.path.join(work, "data"), XDG_STATE_HOME=os.path.join(work, "state"), ALSOFT_DRIVERS="null")
    start = time.monotonic()
    p = subprocess.Popen(["xvfb-run", "-a", "-s", "-screen 0 1600x900x24", "dotnet", program, "--script", path,
                          "--config", os.path.join(work, "Config.json"), "--http-config", os.path.join(work, "HttpConfig.json")],
                         cwd=work, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    seen = None
    for line in p.stdout:
        if seen is None and marker in line:
            seen = (time.monotonic() - start) * 1000
    if p.wait() != 0 or seen is None:
        raise SystemExit("run failed")
    return seen


login_script = "wait-visible //VisitorButton 60\nquit\n"
main_script = "wait-visible //MainViewUI/HomeButton 60\nquit\n"
first_login = ("wait-visible //VisitorButton 60\nclick //VisitorButton\nwait-visible //ChooseGradeModal/Grades/Grade1 60\n"
               "click //ChooseGradeModal/Buttons/OkButton\nwait-visible //MainViewUI/HomeButton 60\nquit\n")

to_login, to_main = [], []
for _ in range(5):
    with tempfile.TemporaryDirectory() as work:
        prepare(work)
        to_login.append(run(work, login_script, "line 2: Quit"))
with tempfile.TemporaryDirectory() as work:
    prepare(work)
    run(work, first_login, "line 6: Quit")
    for _ in range(5):
        to_main.append(run(work, main_script, "line 2: Quit"))
print("launch to login screen: median %.0f ms (%s)" % (statistics.median(to_login), ", ".join("%.0f" % t for t in to_login)))
print("launch to main view:    median %.0f ms (%s)" % (statistics.median(to_main), ", ".join("%.0f" % t for t in to_main)))
