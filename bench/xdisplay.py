"""What the bench scripts share: a private Xvfb display and free loopback ports."""
import os, socket, subprocess, time


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def start_xvfb(first=140, last=260):
    """Starts Xvfb on the first free display number in [first, last); returns the process and ":N"."""
    for n in range(first, last):
        if os.path.exists("/tmp/.X%d-lock" % n):
            continue
        x = subprocess.Popen(["Xvfb", ":%d" % n, "-screen", "0", "1600x900x24", "-nolisten", "tcp"],
                             stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        for _ in range(50):
            if os.path.exists("/tmp/.X11-unix/X%d" % n):
                return x, ":%d" % n
            if x.poll() is not None:
                break
            time.sleep(0.1)
        x.kill()
    raise SystemExit("no Xvfb display")
