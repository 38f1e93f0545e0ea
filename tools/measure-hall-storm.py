#!/usr/bin/env python3
"""Opens and closes hall connections quickly from many clients at once and prints what the server
keeps afterwards: its sockets in CLOSE_WAIT on the hall port and its thread count.

    measure-hall-storm.py PID HTTP_PORT HALL_PORT [CLIENTS] [ROUNDS]

PID is the server process. Each client logs in as a visitor (two clients share each player, so
joins also replace each other's connections) and then, ROUNDS times, connects and closes before a
word, with its join in flight, after the join's answer, or after two joins. Linux only (reads
/proc and runs ss).
"""
import json
import socket
import struct
import subprocess
import sys
import threading
import time
import urllib.request


def varint(value):
    out = bytearray()
    while value >= 0x80:
        out.append(value & 0x7F | 0x80)
        value >>= 7
    out.append(value)
    return bytes(out)


def join_frame(token):
    # ReqMessage: proto (1) = Req_Join (10002), req_join (3) = ReqJoin { token (1) }.
    inner = b"\x0a" + varint(len(token)) + token.encode()
    body = b"\x08" + varint(10002) + b"\x1a" + varint(len(inner)) + inner
    return struct.pack("<i", len(body)) + body


def login(http_port, device):
    request = urllib.request.Request(
        f"http://127.0.0.1:{http_port}/api/user/login",
        data=json.dumps({"type": "visitor", "deviceId": device}).encode(),
        headers={"Content-Type": "application/json", "os": "1", "version": "3.2"})
    with urllib.request.urlopen(request, timeout=20) as reply:
        return json.load(reply)["data"]["token"]


def one_connection(port, token, way):
    with socket.create_connection(("127.0.0.1", port), timeout=10) as s:
        if way == 0:
            return
        s.sendall(join_frame(token))
        if way == 1:
            return
        if way == 3:
            s.sendall(join_frame(token))
        try:
            s.recv(4096)
        except OSError:
            pass


def threads(pid):
    with open(f"/proc/{pid}/status") as status:
        return next(int(line.split()[1]) for line in status if line.startswith("Threads:"))


def close_wait(port):
    out = subprocess.run(["ss", "-tanH", "state", "close-wait", f"sport = :{port}"], capture_output=True, text=True).stdout
    return len([line for line in out.splitlines() if line.strip()])


def main():
    pid, http_port, hall_port = int(sys.argv[1]), int(sys.argv[2]), int(sys.argv[3])
    clients = int(sys.argv[4]) if len(sys.argv) > 4 else 8
    rounds = int(sys.argv[5]) if len(sys.argv) > 5 else 400
    tokens = [login(http_port, f"storm-{i}") for i in range(max(1, clients // 2))]
    time.sleep(1)
    print(f"before: threads {threads(pid)}, CLOSE_WAIT {close_wait(hall_port)}")

    def run(client):
        for round_ in range(rounds):
            try:
                one_connection(hall_port, tokens[client % len(tokens)], (client + round_) % 4)
            except OSError:
                pass

    started = time.monotonic()
    workers = [threading.Thread(target=run, args=(c,)) for c in range(clients)]
    for w in workers:
        w.start()
    for w in workers:
        w.join()
    took = time.monotonic() - started
    time.sleep(3)
    print(f"after {clients} x {rounds} connections in {took:.1f} s: threads {threads(pid)}, CLOSE_WAIT {close_wait(hall_port)}")


if __name__ == "__main__":
    main()
