#!/usr/bin/python3
"""A scriptable libzmq PAIR peer, driven through stdin/stdout with one JSON object per line.

Used by the bridge tests and benchmarks to talk to the game's channel through the real libzmq;
also handy for poking a running scene by hand.

  --bind / --connect   which side of the pair (default --bind), on 127.0.0.1:PORT
  --port PORT          default 12345
  --echo               send every received frame straight back (not reported on stdout)
  --rcvhwm N           hold at most N received frames (and a 64 kB kernel buffer) while paused
  --heartbeat MS       send a PING every MS milliseconds and drop a connection that stays silent
                       for three times that
  --roundtrip N SIZE   be a client instead: send SIZE-byte messages to an echo peer N times
                       and print {"roundtrip_us": [...]} (each round trip in microseconds)

Commands on stdin:   {"send": ["a", "", "b"]}   each string one message, in order
                     {"multipart": ["a", "b"]}  one message of several frames
                     {"pause": true}            stop reading the socket ({"pause": false} goes on)
                     {"quit": true}
Events on stdout:    {"ready": true}            socket bound or connected
                     {"recv": "text"}           one per received frame (unless --echo)
                     {"sent": n}                after a send command
"""
import argparse
import json
import sys
import time

import zmq

ENDPOINT_PORT = 12345


def emit(obj):
    sys.stdout.write(json.dumps(obj) + "\n")
    sys.stdout.flush()


def open_socket(ctx, bind, port, rcvhwm, heartbeat):
    sock = ctx.socket(zmq.PAIR)
    sock.setsockopt(zmq.LINGER, 100)
    if heartbeat:
        sock.setsockopt(zmq.HEARTBEAT_IVL, heartbeat)
        sock.setsockopt(zmq.HEARTBEAT_TIMEOUT, 3 * heartbeat)
    if rcvhwm:
        sock.setsockopt(zmq.RCVHWM, rcvhwm)
        sock.setsockopt(zmq.RCVBUF, 65536)
    if not bind:
        sock.connect("tcp://127.0.0.1:%d" % port)
        return sock
    # Another test run may still hold the port for a moment; wait for it rather than fail.
    deadline = time.monotonic() + 10.0
    while True:
        try:
            sock.bind("tcp://127.0.0.1:%d" % port)
            return sock
        except zmq.ZMQError as e:
            if e.errno != zmq.EADDRINUSE or time.monotonic() > deadline:
                raise
            time.sleep(0.05)


def serve(sock, echo):
    poller = zmq.Poller()
    poller.register(sock, zmq.POLLIN)
    poller.register(sys.stdin, zmq.POLLIN)
    while True:
        for item, _ in poller.poll():
            if item is sock:
                frame = sock.recv()
                if echo:
                    sock.send(frame)
                else:
                    emit({"recv": frame.decode("utf-8")})
                continue
            line = sys.stdin.readline()
            if not line:
                return
            cmd = json.loads(line)
            if cmd.get("quit"):
                return
            if "pause" in cmd:
                if cmd["pause"]:
                    poller.unregister(sock)
                else:
                    poller.register(sock, zmq.POLLIN)
                emit({"paused": cmd["pause"]})
            if "send" in cmd:
                for text in cmd["send"]:
                    sock.send_string(text)
                emit({"sent": len(cmd["send"])})
            if "multipart" in cmd:
                sock.send_multipart([t.encode("utf-8") for t in cmd["multipart"]])
                emit({"sent": 1})


def roundtrip(sock, count, size):
    payload = b"x" * size
    sock.send(payload)  # the first exchange also waits for the connection
    sock.recv()
    times = []
    for _ in range(count):
        start = time.perf_counter_ns()
        sock.send(payload)
        sock.recv()
        times.append((time.perf_counter_ns() - start) / 1000.0)
    emit({"roundtrip_us": times})


def main():
    parser = argparse.ArgumentParser()
    side = parser.add_mutually_exclusive_group()
    side.add_argument("--bind", action="store_true")
    side.add_argument("--connect", action="store_true")
    parser.add_argument("--echo", action="store_true")
    parser.add_argument("--roundtrip", nargs=2, type=int, metavar=("N", "SIZE"))
    parser.add_argument("--rcvhwm", type=int, default=0)
    parser.add_argument("--heartbeat", type=int, default=0)
    parser.add_argument("--port", type=int, default=ENDPOINT_PORT)
    args = parser.parse_args()

    ctx = zmq.Context()
    sock = open_socket(ctx, not args.connect, args.port, args.rcvhwm, args.heartbeat)
    emit({"ready": True})
    try:
        if args.roundtrip:
            roundtrip(sock, args.roundtrip[0], args.roundtrip[1])
        else:
            serve(sock, args.echo)
    finally:
        sock.close()
        ctx.term()


if __name__ == "__main__":
    main()
