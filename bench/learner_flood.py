#!/usr/bin/python3
"""A hostile learner against the real executable: how much memory and log it costs the game.

Runs the built Plunge (headless learner-ik, its own data folder, a free port), binds a libzmq PAIR
peer there and sends COUNT junk messages of SIZE bytes, then one well-formed request of SIZE
bytes, then a small request that must still be answered. Prints the game's peak resident memory
(VmHWM), the size of plunge.log and how many log lines the flood left.

With --flood RATE it sends SIZE-byte well-formed point requests RATE times a second for --seconds,
without waiting (a send the game is not taking yet is skipped and counted), then one small request
that must be answered, then SIGTERM: it tells the game's peak resident memory, how long the small
request waited for its answer and how long the game took to end after the signal.

With --per-frame it instead sends COUNT curve requests at once to learner-curve and tells how many
of them each frame answered (a reply's query row is the live curve at its frame's time). With
--unread it sends COUNT curve requests and reads none of the replies (a few hundred kilobytes
each), then tells the game's peak resident memory.

  /usr/bin/python3 bench/learner_flood.py [--count 100] [--size 10485760] [--exe PATH] [--per-frame | --unread]
  /usr/bin/python3 bench/learner_flood.py --flood 50 --seconds 20 --size 4194304 [--windowed]

--windowed runs the game in its window instead of headless (needs a display: xvfb-run -a works).
"""
import argparse
import os
import shutil
import socket
import subprocess
import sys
import tempfile
import time

import zmq

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEFAULT_EXE = os.path.join(ROOT, "src", "Desktop", "bin", "Release", "net10.0", "Plunge.dll")


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def peak_kb(pid):
    with open("/proc/%d/status" % pid) as f:
        for line in f:
            if line.startswith("VmHWM:"):
                return int(line.split()[1])
    return 0


def per_frame(sock, count):
    """Answers per frame for COUNT curve requests sent at once."""
    for _ in range(count):
        sock.send(b"s")
    frames = []
    for _ in range(count):
        if not sock.poll(60000):
            sys.exit("the game stopped answering")
        query = sock.recv().rsplit(b";", 1)[-1]
        if not frames or frames[-1][0] != query:
            frames.append([query, 0])
        frames[-1][1] += 1
    print("%d curve requests sent at once, answered in %d frames: %s" % (count, len(frames), " ".join(str(n) for _, n in frames)))


def unread(sock, count, pid):
    """COUNT curve requests, no reply read; the peer's own socket holds almost nothing."""
    sent = 0
    deadline = time.monotonic() + 20
    while sent < count and time.monotonic() < deadline:
        try:
            sock.send(b"s", zmq.NOBLOCK)
            sent += 1
        except zmq.Again:
            time.sleep(0.01)
    time.sleep(3)
    print("%d of %d curve requests sent, no reply read: game peak resident (VmHWM) %.1f MB"
          % (sent, count, peak_kb(pid) / 1024.0))


def flood(sock, game, rate, seconds, size):
    """SIZE-byte point requests RATE a second; then a small request, then SIGTERM."""
    request = b"s " + b"1,1;" * ((size - 6) // 4) + b"1,1"
    sent = skipped = replies = 0
    start = time.monotonic()
    peak = 0
    while time.monotonic() - start < seconds:
        due = start + (sent + skipped) / float(rate)
        now = time.monotonic()
        if due > now:
            time.sleep(due - now)
        try:
            sock.send(request, zmq.NOBLOCK)
            sent += 1
        except zmq.Again:
            skipped += 1
        # Replies are read and thrown away, as a learner that keeps up would.
        while sock.poll(0):
            sock.recv()
            replies += 1
        peak = max(peak, peak_kb(game.pid))
    sock.send(b"s 0.5,0.5")
    answered_after = None
    t0 = time.monotonic()
    while time.monotonic() - t0 < 10:
        if sock.poll(100) and sock.recv().startswith(b"0.5,0.5,"):
            answered_after = time.monotonic() - t0
            break
    peak = max(peak, peak_kb(game.pid))
    t0 = time.monotonic()
    game.terminate()
    try:
        code = game.wait(30)
    except subprocess.TimeoutExpired:
        game.kill()
        code = "killed after 30 s"
    ended = time.monotonic() - t0
    print("%d requests of %d B sent in %.0f s (%d skipped: the game was not taking them), %d answered meanwhile"
          % (sent, size, seconds, skipped, replies))
    print("small request answered: %s" % ("after %.2f s" % answered_after if answered_after is not None else "no"))
    print("game peak resident (VmHWM): %.1f MB" % (peak / 1024.0))
    print("ended %.2f s after SIGTERM, exit code %s" % (ended, code))


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--count", type=int, default=100)
    parser.add_argument("--size", type=int, default=10 * 1024 * 1024)
    parser.add_argument("--exe", default=DEFAULT_EXE)
    mode = parser.add_mutually_exclusive_group()
    mode.add_argument("--per-frame", action="store_true")
    mode.add_argument("--unread", action="store_true")
    mode.add_argument("--flood", type=int, metavar="RATE")
    parser.add_argument("--seconds", type=float, default=20)
    parser.add_argument("--windowed", action="store_true")
    args = parser.parse_args()
    curve = args.per_frame or args.unread

    port = free_port()
    data = tempfile.mkdtemp(prefix="plunge-flood-")
    ctx = zmq.Context()
    sock = ctx.socket(zmq.PAIR)
    sock.setsockopt(zmq.LINGER, 0)
    if args.unread:
        sock.setsockopt(zmq.RCVHWM, 1)
        sock.setsockopt(zmq.RCVBUF, 65536)
    sock.bind("tcp://127.0.0.1:%d" % port)
    game = subprocess.Popen(
        ["dotnet", args.exe, "--scene", "learner-curve" if curve else "learner-ik"]
        + ([] if args.windowed else ["--headless", "--frames", "2000000000"])
        + ["--data-dir", data, "--learner-port", str(port)],
        stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    if curve:
        try:
            if not sock.poll(30000, zmq.POLLOUT):
                sys.exit("the game never connected")
            if args.per_frame:
                per_frame(sock, args.count)
            else:
                unread(sock, args.count, game.pid)
        finally:
            game.terminate()
            game.wait(30)
            sock.close()
            ctx.term()
            shutil.rmtree(data, ignore_errors=True)
        return 0
    if args.flood:
        try:
            if not sock.poll(30000, zmq.POLLOUT):
                sys.exit("the game never connected")
            flood(sock, game, args.flood, args.seconds, args.size)
        finally:
            if game.poll() is None:
                game.kill()
            sock.close()
            ctx.term()
            shutil.rmtree(data, ignore_errors=True)
        return 0
    try:
        if not sock.poll(30000, zmq.POLLOUT):
            sys.exit("the game never connected")
        start = time.monotonic()
        junk = [b"s " + b"x" * (args.size - 2), os.urandom(args.size)]
        for i in range(args.count):
            sock.send(junk[i % 2])
        sock.send(b"s " + b"1,1;" * ((args.size - 6) // 4) + b"1,1")
        sock.send(b"s 0.5,0.5")
        # Whatever else arrives first, the small request's reply starts with its point.
        deadline = time.monotonic() + 120
        answered = False
        while time.monotonic() < deadline and not answered:
            if sock.poll(1000):
                answered = sock.recv().startswith(b"0.5,0.5,")
        seconds = time.monotonic() - start
        peak = peak_kb(game.pid)
    finally:
        game.terminate()
        game.wait(30)
        sock.close()
        ctx.term()
    log = os.path.join(data, "plunge.log")
    size = os.path.getsize(log) if os.path.exists(log) else 0
    with open(log, errors="replace") as f:
        lines = f.readlines()
    print("sent %d x %d B junk + one %d B request + one small request in %.1f s" % (args.count, args.size, args.size, seconds))
    print("small request answered: %s" % answered)
    print("game peak resident (VmHWM): %.1f MB" % (peak / 1024.0))
    print("plunge.log: %.1f kB, %d lines" % (size / 1024.0, len(lines)))
    for line in lines[:3] + (["...\n"] if len(lines) > 6 else []) + lines[max(3, len(lines) - 3):]:
        print("  | " + line.rstrip("\n")[:160])
    shutil.rmtree(data, ignore_errors=True)
    return 0 if answered else 1


if __name__ == "__main__":
    sys.exit(main())
