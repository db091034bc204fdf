#!/usr/bin/python3
"""Many headless Plunge games stepped together, as one vectorised environment.

Each game runs in its own process in environment mode (--headless --env --learner-port P) and is
stepped over its own ZeroMQ PAIR socket, which this side binds on a free port of 127.0.0.1. The
shape follows the usual vectorised reinforcement-learning API, with numpy and pyzmq only:

    env = PlungeVecEnv(8, scene="diving", frameskip=4)
    obs, infos = env.reset(seed=[1, 2, 3, ...])          # one observation dict per game
    obs, rewards, terminated, truncated, infos = env.step(["start", "step", ...])
    env.close()

Observations are dicts of the reply's fields (parse_observation); dive_features(obs) makes a dive's one
a fixed-length numpy vector for trainers that want arrays. An action is the text after "step " (docs/learner-protocol.md): "" does nothing, "start",
"drag 0 0.5,0.4;drag 1 0.4,0.3", "tap 0.5,0.3", "down 2 0.1,0.2" ... A reward is the change of
the observation's score. A game whose episode is over stays over until it is reset.

  --check N    N games, the same seed and 500 steps of the same seeded random actions: prints
               "identical" last when every observation and digest matched (exit 1 otherwise)
  --bench N    N games stepping seeded random actions: prints environment steps a second
  --game PATH  the Plunge.dll to run (default: this checkout's Release build)
"""
import argparse
import os
import shutil
import subprocess
import sys
import tempfile
import time

import numpy as np
import zmq

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DEFAULT_GAME = os.path.join(REPO, "src", "Desktop", "bin", "Release", "net10.0", "Plunge.dll")


def parse_observation(line):
    """An observation line "o key=value ..." as a dict: whole numbers as int, other numbers as float,
    lists (";" between items, "," within) as lists of tuples; the line itself under "line"."""
    if not line.startswith("o "):
        raise EnvError(line[2:] if line.startswith("e ") else line)
    obs = {"line": line}
    for field in line[2:].split(" "):
        key, _, value = field.partition("=")
        obs[key] = _value(key, value)
    return obs


def _value(key, text):
    if key in ("digest", "scene", "result"):
        return text
    if key in ("handles", "creatures"):
        return [tuple(_number(v) for v in item.split(",")) for item in text.split(";") if item]
    return _number(text)


def _number(text):
    try:
        return int(text)
    except ValueError:
        pass
    try:
        return float(text)
    except ValueError:
        return text


DIVE_FEATURES = 4 + 4 * 2


def dive_features(obs):
    """A dive observation as a fixed-length vector for a network: started, arrow / 100, area + 1, time left / 4,
    then for each of the two handles x, y, shown, scored (zeros for a handle not listed)."""
    v = np.zeros(DIVE_FEATURES, dtype=np.float32)
    v[:4] = obs["started"], obs["arrow"] / 100.0, obs["area"] + 1, obs["left"] / 4.0
    for h, handle in enumerate((obs.get("handles") or [])[:2]):
        v[4 + 4 * h:8 + 4 * h] = handle
    return v


class EnvError(RuntimeError):
    """The game refused a message ("e ..."), did not answer in time, or ended."""


class PlungeVecEnv:
    def __init__(self, n, scene="diving", frameskip=4, game=None, record=None, timeout=60.0):
        """n games of `scene`, each step `frameskip` frames. `record`: a tape path for game 0's latest episode."""
        self.n = n
        self.scene = scene
        self.frameskip = frameskip
        self.timeout = timeout
        self._ctx = zmq.Context()
        self._folder = tempfile.mkdtemp(prefix="plunge-env-")
        self._sockets, self._games, self._logs = [], [], []
        self._scores = np.zeros(n)
        self._done = np.zeros(n, dtype=bool)
        game = game or DEFAULT_GAME
        try:
            for i in range(n):
                sock = self._ctx.socket(zmq.PAIR)
                sock.setsockopt(zmq.LINGER, 0)
                port = sock.bind_to_random_port("tcp://127.0.0.1")
                data = os.path.join(self._folder, "game%d" % i)
                os.makedirs(data)
                log = open(os.path.join(data, "stderr.log"), "w")
                args = ["dotnet", game] if game.endswith(".dll") else [game]
                args += ["--headless", "--env", "--learner-port", str(port), "--data-dir", data]
                if record and i == 0:
                    args += ["--record", record]
                self._games.append(subprocess.Popen(args, stdout=subprocess.DEVNULL, stderr=log))
                self._sockets.append(sock)
                self._logs.append(log)
        except BaseException:
            self.close()
            raise

    def reset(self, seed=None, indices=None):
        """Starts a new episode in the given games (all by default): seed an int, or one per game."""
        indices = list(range(self.n)) if indices is None else list(indices)
        seeds = seed if isinstance(seed, (list, tuple, np.ndarray)) else [0 if seed is None else seed + k for k in range(len(indices))]
        replies = self._exchange(indices, ["reset %s %d %d" % (self.scene, int(s), self.frameskip) for s in seeds])
        obs = [parse_observation(r) for r in replies]
        for i, o in zip(indices, obs):
            self._scores[i] = o["score"]
            self._done[i] = bool(o["done"])
        return obs, [{"line": o["line"]} for o in obs]

    def step(self, actions):
        """One step of every game: obs, rewards, terminated, truncated (never: the game has no time limit), infos."""
        replies = self._exchange(range(self.n), ["step " + a if a else "step" for a in actions])
        obs = [parse_observation(r) for r in replies]
        scores = np.array([o["score"] for o in obs], dtype=float)
        rewards = scores - self._scores
        self._scores = scores
        self._done = np.array([bool(o["done"]) for o in obs])
        return obs, rewards, self._done.copy(), np.zeros(self.n, dtype=bool), [{"line": o["line"]} for o in obs]

    def _exchange(self, indices, messages):
        for i, m in zip(indices, messages):
            self._sockets[i].send_string(m)
        replies = []
        for i in indices:
            if not self._sockets[i].poll(int(self.timeout * 1000)):
                raise EnvError("game %d gave no answer within %.0f s%s" % (i, self.timeout, self._log_tail(i)))
            replies.append(self._sockets[i].recv_string())
        return replies

    def _log_tail(self, i):
        code = self._games[i].poll()
        path = os.path.join(self._folder, "game%d" % i, "stderr.log")
        try:
            with open(path) as f:
                tail = f.read()[-800:]
        except OSError:
            tail = ""
        return ("; it exited with %s" % code if code is not None else "") + (":\n" + tail if tail else "")

    def close(self):
        for sock, game in zip(self._sockets, self._games):
            if game.poll() is None:
                try:
                    sock.send_string("close", zmq.NOBLOCK)
                    if sock.poll(5000):
                        sock.recv_string()
                except zmq.ZMQError:
                    pass
        for game in self._games:
            try:
                game.wait(10)
            except subprocess.TimeoutExpired:
                game.kill()
                game.wait()
        self.exit_codes = [game.returncode for game in self._games]
        for sock in self._sockets:
            sock.close()
        for log in self._logs:
            log.close()
        self._ctx.term()
        shutil.rmtree(self._folder, ignore_errors=True)
        self._sockets, self._games, self._logs = [], [], []

    def __enter__(self):
        return self

    def __exit__(self, *exc):
        self.close()


class RandomPlayer:
    """Seeded random play that a player could do: the dive's start, drags and releases of the shown
    handles, taps, and a finger of its own put down, moved and lifted."""

    def __init__(self, seed):
        self.rng = np.random.default_rng(seed)
        self.held = set()
        self.finger = False

    def reset(self):
        self.held.clear()
        self.finger = False

    def act(self, obs):
        r = self.rng.random()
        handles = obs.get("handles") or []
        parts = []
        if r < 0.05 and obs.get("scene") == "diving" and not obs.get("started"):
            parts.append("start")
        elif r < 0.45 and handles:
            h = int(self.rng.integers(len(handles)))
            if h in self.held and self.rng.random() < 0.15:
                parts.append("release %d" % h)
                self.held.discard(h)
            else:
                x, y = self.rng.uniform(0.2, 0.8, 2)
                parts.append("drag %d %.4f,%.4f" % (h, x, y))
                self.held.add(h)
        elif r < 0.55:
            x, y = self.rng.uniform(0.0, 1.0, 2)
            parts.append("tap %.4f,%.4f" % (x, y))
        elif r < 0.7:
            x, y = self.rng.uniform(0.0, 1.0, 2)
            parts.append(("move 5 %.4f,%.4f" if self.finger else "down 5 %.4f,%.4f") % (x, y))
            self.finger = True
        elif r < 0.75 and self.finger:
            parts.append("up 5")
            self.finger = False
        # start and tap use finger 0, which a drag of handle 0 holds
        if 0 in self.held and parts and parts[0].startswith(("start", "tap")):
            parts = []
        return ";".join(parts)


def check(n, steps, seed, scene, frameskip, game):
    with PlungeVecEnv(n, scene=scene, frameskip=frameskip, game=game) as env:
        player = RandomPlayer(seed)
        obs, _ = env.reset(seed=[seed] * n)
        same = all(o["line"] == obs[0]["line"] for o in obs)
        episodes, best = 1, 0
        for step in range(steps):
            if obs[0]["done"]:
                obs, _ = env.reset(seed=[seed + step] * n)
                player.reset()
                episodes += 1
            action = player.act(obs[0])
            obs, _, _, _, _ = env.step([action] * n)
            best = max(best, obs[0]["score"])
            for i, o in enumerate(obs[1:], 1):
                if o["line"] != obs[0]["line"]:
                    same = False
                    print("step %d: game %d differs from game 0:\n  %s\n  %s" % (step + 1, i, obs[0]["line"], o["line"]))
        print("%d games, %d steps, %d episodes, best score %d, last digest %s" % (n, steps, episodes, best, obs[0]["digest"]))
        print("identical" if same else "different")
        return 0 if same else 1


def bench(n, steps, seed, scene, frameskip, game):
    with PlungeVecEnv(n, scene=scene, frameskip=frameskip, game=game) as env:
        players = [RandomPlayer(seed + i) for i in range(n)]
        obs, _ = env.reset(seed=[seed + i for i in range(n)])
        for _ in range(20):  # warm the games up before the clock starts
            obs, _, _, _, _ = env.step([p.act(o) for p, o in zip(players, obs)])
        start = time.perf_counter()
        for _ in range(steps):
            obs, _, done, _, _ = env.step([p.act(o) for p, o in zip(players, obs)])
            for i in np.flatnonzero(done):
                obs[i] = env.reset(seed=int(seed + 1000 + i), indices=[i])[0][0]
                players[i].reset()
        seconds = time.perf_counter() - start
        rate = n * steps / seconds
        print("games=%d frameskip=%d steps/s=%.0f frames/s=%.0f" % (n, frameskip, rate, rate * frameskip))
        return 0


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    group = parser.add_mutually_exclusive_group(required=True)
    group.add_argument("--check", type=int, metavar="N", help="N games stepped alike must stay identical")
    group.add_argument("--bench", type=int, metavar="N", help="environment steps a second with N games")
    parser.add_argument("--steps", type=int, default=500)
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--scene", default="diving")
    parser.add_argument("--frameskip", type=int, default=4)
    parser.add_argument("--game", default=DEFAULT_GAME, help="the Plunge.dll (or executable) to run")
    a = parser.parse_args()
    if a.check is not None:
        return check(a.check, a.steps, a.seed, a.scene, a.frameskip, a.game)
    return bench(a.bench, a.steps, a.seed, a.scene, a.frameskip, a.game)


if __name__ == "__main__":
    sys.exit(main())
