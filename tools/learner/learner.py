#!/usr/bin/python3
"""The learner beside the game's learner scenes.

Binds a ZeroMQ PAIR socket on 127.0.0.1:12345 and waits for the game (scene learner-ik or
learner-curve) to connect. Another port: --port N, or PLUNGE_LEARNER_PORT=N in the environment
(the option wins), the same as the game's --learner-port and variable. Each round it asks for samples, trains a small neural network on the
examples in the reply, and sends back its prediction for the reply's query, which the game draws
in green. The loss printed each round is measured on the fresh examples before training on them,
so it shows how well the network has learnt cases it has not seen.

  /usr/bin/python3 tools/learner/learner.py ik      # joint angles of a two-link arm from points
  /usr/bin/python3 tools/learner/learner.py curve   # the next 10 curve values from the past 10

Only numpy and pyzmq (Debian: python3-numpy, python3-zmq).
"""
import argparse
import math
import os
import sys
import time

import numpy as np
import zmq

DEFAULT_PORT = 12345
PORT_VARIABLE = "PLUNGE_LEARNER_PORT"
REPLY_TIMEOUT_MS = 2000
IK_POINTS_PER_REQUEST = 64
CURVE_SCALE = 16.0  # curve differences stay within about +-32; keep the network's inputs near 1


class Network:
    """A small fully connected network with tanh hidden layers, trained by Adam on squared error."""

    def __init__(self, sizes, rng, learning_rate=3e-3):
        self.weights = [rng.normal(0.0, 1.0 / math.sqrt(n), (n, m)) for n, m in zip(sizes, sizes[1:])]
        self.biases = [np.zeros(m) for m in sizes[1:]]
        self.params = self.weights + self.biases
        self.moments = [np.zeros_like(p) for p in self.params]
        self.squares = [np.zeros_like(p) for p in self.params]
        self.learning_rate = learning_rate
        self.steps = 0

    def forward(self, x):
        activations = [x]
        for i, (w, b) in enumerate(zip(self.weights, self.biases)):
            x = x @ w + b
            if i < len(self.weights) - 1:
                x = np.tanh(x)
            activations.append(x)
        return activations

    def predict(self, x):
        return self.forward(x)[-1]

    def loss(self, x, y):
        return float(np.mean((self.predict(x) - y) ** 2))

    def train_step(self, x, y):
        activations = self.forward(x)
        grad = 2.0 * (activations[-1] - y) / y.size
        grads_w, grads_b = [], []
        for i in reversed(range(len(self.weights))):
            grads_w.insert(0, activations[i].T @ grad)
            grads_b.insert(0, grad.sum(axis=0))
            if i > 0:
                grad = (grad @ self.weights[i].T) * (1.0 - activations[i] ** 2)
        self.adam(grads_w + grads_b)

    def adam(self, grads, beta1=0.9, beta2=0.999, eps=1e-8):
        self.steps += 1
        for p, g, m, v in zip(self.params, grads, self.moments, self.squares):
            m *= beta1
            m += (1 - beta1) * g
            v *= beta2
            v += (1 - beta2) * g * g
            m_hat = m / (1 - beta1 ** self.steps)
            v_hat = v / (1 - beta2 ** self.steps)
            p -= self.learning_rate * m_hat / (np.sqrt(v_hat) + eps)

    def fit(self, x, y, rng, epochs, batch):
        for _ in range(epochs):
            order = rng.permutation(len(x))
            for start in range(0, len(x), batch):
                pick = order[start:start + batch]
                self.train_step(x[pick], y[pick])


def parse_rows(text):
    """The game's reply: rows separated by ';', numbers by ','. Raises ValueError when malformed."""
    return [[float(v) for v in row.split(",")] for row in text.split(";")]


def number(v):
    return "%.7g" % v


class IkTask:
    """Learns (x, y) -> (baseRot, elbowRot) from the game's own solver."""

    def __init__(self, rng):
        self.rng = rng
        self.net = Network([2, 64, 64, 4], rng)
        self.memory_x = np.zeros((0, 2))
        self.memory_y = np.zeros((0, 4))

    def request(self):
        radius = self.rng.uniform(0.2, 2.0, IK_POINTS_PER_REQUEST)
        angle = self.rng.uniform(0.0, 2.0 * math.pi, IK_POINTS_PER_REQUEST)
        points = zip(radius * np.cos(angle), radius * np.sin(angle))
        return "s " + ";".join(number(x) + "," + number(y) for x, y in points)

    @staticmethod
    def encode(angles):
        # Angles wrap at a full turn; their sine and cosine are smooth everywhere.
        return np.column_stack([np.sin(angles[:, 0]), np.cos(angles[:, 0]), np.sin(angles[:, 1]), np.cos(angles[:, 1])])

    def handle(self, reply):
        rows = parse_rows(reply)
        query = rows[-1]
        examples = np.array([r for r in rows[:-1] if len(r) == 4]).reshape(-1, 4)
        loss = None
        if len(examples):
            x = examples[:, :2] / 2.0
            y = self.encode(examples[:, 2:])
            loss = self.net.loss(x, y)
            self.memory_x = np.vstack([self.memory_x, x])[-4096:]
            self.memory_y = np.vstack([self.memory_y, y])[-4096:]
            self.net.fit(self.memory_x, self.memory_y, self.rng, epochs=1, batch=64)
        out = self.net.predict(np.array([[query[0] / 2.0, query[1] / 2.0]]))[0]
        base = math.atan2(out[0], out[1]) % (2 * math.pi)
        elbow = math.atan2(out[2], out[3]) % (2 * math.pi)
        return "v " + number(base) + "," + number(elbow), loss, len(examples)


class CurveTask:
    """Learns the next 10 values of the game's curve from the past 10, all relative to the present."""

    def __init__(self, rng):
        self.rng = rng
        self.net = Network([10, 64, 64, 10], rng)

    @staticmethod
    def request():
        return "s"

    def handle(self, reply):
        rows = parse_rows(reply)
        query = np.array(rows[-1])
        examples = np.array([r for r in rows[:-1] if len(r) == 20]).reshape(-1, 20) / CURVE_SCALE
        loss = None
        if len(examples):
            x, y = examples[:, :10], examples[:, 10:]
            loss = self.net.loss(x, y)
            self.net.fit(x, y, self.rng, epochs=2, batch=128)
        past = (query - query[0]) / CURVE_SCALE
        future = self.net.predict(past[None, :])[0] * CURVE_SCALE
        return "v " + ",".join(number(v) for v in future), loss, len(examples)


def port_number(text):
    """A TCP port, 1 to 65535, written as a plain whole number."""
    if not (text.isascii() and text.isdigit()) or not 1 <= int(text) <= 65535:
        raise argparse.ArgumentTypeError("%r is not a port number (1 to 65535)" % text)
    return int(text)


PORT_WAIT_SECONDS = 3.0
EXIT_UNUSABLE_PORT = 2


class PortUnusable(Exception):
    pass


def open_socket(ctx, port):
    sock = ctx.socket(zmq.PAIR)
    sock.setsockopt(zmq.LINGER, 100)
    deadline = time.monotonic() + PORT_WAIT_SECONDS
    while True:
        try:
            sock.bind("tcp://127.0.0.1:%d" % port)
            return sock
        except zmq.ZMQError as e:
            # A learner that just quit may hold the port for a moment; anything longer is someone else's.
            if e.errno == zmq.EADDRINUSE and time.monotonic() < deadline:
                time.sleep(0.1)
                continue
            sock.close()
            if e.errno == zmq.EADDRINUSE:
                raise PortUnusable("learner: port %d on 127.0.0.1 is taken (another learner?); stop it or choose "
                                   "another with --port N and the game's --learner-port N" % port)
            raise PortUnusable("learner: cannot bind 127.0.0.1:%d: %s" % (port, e))


def run(task, port, rounds, quiet_after):
    ctx = zmq.Context()
    try:
        sock = open_socket(ctx, port)
    except PortUnusable as e:
        ctx.term()
        print(e, file=sys.stderr, flush=True)
        return EXIT_UNUSABLE_PORT
    poller = zmq.Poller()
    poller.register(sock, zmq.POLLIN)
    print("learner: bound 127.0.0.1:%d, waiting for the game" % port, flush=True)
    done = 0
    try:
        while rounds == 0 or done < rounds:
            # A bound PAIR socket takes a message only once the game is connected.
            while not sock.poll(REPLY_TIMEOUT_MS, zmq.POLLOUT):
                pass
            sock.send_string(task.request())
            if not poller.poll(REPLY_TIMEOUT_MS):
                continue  # no answer (the game went away or is starting): ask again
            reply = sock.recv_string()
            try:
                prediction, loss, count = task.handle(reply)
            except ValueError as e:
                print("learner: skipped a malformed reply (%s)" % e, flush=True)
                continue
            sock.send_string(prediction)
            done += 1
            if loss is None:
                print("round %d: no training data (toggled off in the game), predicted %s" % (done, prediction[2:40]), flush=True)
            elif done <= quiet_after or done % 10 == 0:
                print("round %d: loss %.5f on %d new examples" % (done, loss, count), flush=True)
    except KeyboardInterrupt:
        pass
    finally:
        sock.close()
        ctx.term()
    return 0


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("task", choices=["ik", "curve"])
    parser.add_argument("--rounds", type=int, default=0, help="stop after this many rounds (0: run until Ctrl+C)")
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--port", type=port_number, help="the game's --learner-port (default: $%s, else %d)" % (PORT_VARIABLE, DEFAULT_PORT))
    args = parser.parse_args()
    if args.port is None:
        try:
            args.port = port_number(os.environ.get(PORT_VARIABLE) or str(DEFAULT_PORT))
        except argparse.ArgumentTypeError as e:
            parser.error("%s: %s" % (PORT_VARIABLE, e))
    rng = np.random.default_rng(args.seed)
    task = IkTask(rng) if args.task == "ik" else CurveTask(rng)
    return run(task, args.port, args.rounds, quiet_after=20)


if __name__ == "__main__":
    sys.exit(main())
