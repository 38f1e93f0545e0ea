#!/usr/bin/env python3
"""Sends socket frames whose one field declares a length of 1,000,000,000 to a running server and
prints the server process's memory (resident now and peak) before and after.

    measure-frame-bomb.py PID PORT [COUNT]

PID is the server process, PORT its hall (or battle-room) port. Each frame goes on its own
connection; the script waits until the server answers or closes it. Linux only (reads /proc).
"""
import socket
import sys
import time

# Length 6 (little-endian), then field 15 as length-delimited with a varint length of 1,000,000,000.
FRAME = bytes.fromhex("060000007a8094ebdc03")


def memory(pid):
    fields = {}
    with open(f"/proc/{pid}/status") as status:
        for line in status:
            name, _, value = line.partition(":")
            if name in ("VmRSS", "VmHWM"):
                fields[name] = int(value.split()[0]) // 1024
    return fields["VmRSS"], fields["VmHWM"]


def send(port):
    with socket.create_connection(("127.0.0.1", port), timeout=30) as s:
        s.sendall(FRAME)
        try:
            s.recv(1)  # b"" once the server closes the connection
            return "closed"
        except (ConnectionResetError, socket.timeout) as failure:
            return type(failure).__name__


def main():
    pid, port = int(sys.argv[1]), int(sys.argv[2])
    count = int(sys.argv[3]) if len(sys.argv) > 3 else 10
    rss, peak = memory(pid)
    print(f"before: resident {rss} MB, peak {peak} MB")
    endings = [send(port) for _ in range(count)]
    time.sleep(2)
    rss, peak = memory(pid)
    print(f"after {count} frames: resident {rss} MB, peak {peak} MB; connections {', '.join(sorted(set(endings)))}")


if __name__ == "__main__":
    main()
