#!/usr/bin/python3
"""Learns the dive's pose phase from scratch through plunge_env.py, with numpy only.

The player cannot see where a pose handle has to go; it sees the handles, the area's clock and, once a
handle comes near enough, that the handle scored. So in every pose area each handle sweeps through a
list of waypoints (points on the screen relative to where the handle stood as the area began) until it
scores, and goes back to where it began. The waypoints are drawn by a cross-entropy method: each
(area, handle) draws them from a mixture, broad at first and then, more and more, tight Gaussians
around the waypoints that scored (the elite samples). The greedy policy sweeps the centres of the
elite clusters. The start press is a fixed rule: the start key while the observed arrow is in the green (not learned).

Every few iterations the greedy policy plays held-out seeds; the last line is win_rate=F on them.

  --minutes M   the whole run's time, final test and tape included (default 10)
  --games N     games stepped together (default 8)
  --tape PATH   where the final policy's dive is saved as a tape (default dive.tape)
"""
import argparse
import os
import subprocess
import sys
import time

import numpy as np

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from plunge_env import DEFAULT_GAME, PlungeVecEnv, RandomPlayer  # noqa: E402

FRAMESKIP = 4
AREAS, HANDLES = 3, 2
SWEEP = 30            # waypoints a handle tries in one area while learning
BROAD = 0.16          # spread of the exploring draws, in screen fractions
CLUSTER = 0.025       # elite waypoints closer than this are one cluster
GREEDY = 30           # the greedy sweep tries at most this many cluster centres: 120 of an area's 320 frames
HELD_OUT = list(range(1, 49))  # never trained on; the progress reports use the first 16
TRAIN_SEEDS = 1_000_000


class Elites:
    """The waypoints that scored, per (area, handle), as offsets from the handle's start point."""

    def __init__(self):
        self.points = [[[] for _ in range(HANDLES)] for _ in range(AREAS)]

    def add(self, area, handle, offset):
        pts = self.points[area][handle]
        pts.append(np.array(offset))
        if len(pts) > 400:
            del pts[0]

    def clusters(self, area, handle):
        """Centres of the elite clusters, the most populated first."""
        pts = np.array(self.points[area][handle])
        centres = []
        while len(pts):
            d = np.linalg.norm(pts[:, None, :] - pts[None, :, :], axis=2)
            counts = (d < CLUSTER).sum(axis=1)
            best = int(np.argmax(counts))
            near = d[best] < CLUSTER
            centres.append(pts[near].mean(axis=0))
            pts = pts[~near]
        return centres

    def sample(self, rng, area, handle, explore, tight):
        """SWEEP waypoints: from around elite ones with probability 1 - explore, else broad."""
        pts = self.points[area][handle]
        out = []
        for _ in range(SWEEP):
            if pts and rng.random() > explore:
                out.append(pts[int(rng.integers(len(pts)))] + rng.normal(0.0, tight, 2))
            else:
                out.append(rng.normal(0.0, BROAD, 2))
        return out


class Diver:
    """One episode's player: the start rule, then each area's sweeps from a plan of waypoints."""

    def __init__(self, plan):
        self.plan = plan          # plan[area][handle] = list of offsets
        self.area = -1
        self.hits = []            # (area, handle, offset) of each handle that scored
        self.held = [False] * HANDLES
        self.finished = False

    def act(self, obs):
        if not obs["started"]:
            # the start button's key clicks in the next frame's input, on the angle observed now
            return "key Space" if 35.0 < obs["arrow"] < 45.0 else ""
        area, handles = obs["area"], obs["handles"]
        parts = []
        if area < 0 or len(handles) < HANDLES or not handles[0][2]:
            for h in range(HANDLES):
                if self.held[h]:
                    parts.append("release %d" % h)
                    self.held[h] = False
            if self.area == AREAS - 1:
                self.finished = True
            self.area = -1
            return ";".join(parts)
        if area != self.area:
            self.area = area
            self.home = [np.array(handles[h][:2]) for h in range(HANDLES)]
            self.next = [0] * HANDLES
            self.sent = [None] * HANDLES
            self.scored = [False] * HANDLES
            self.back = [False] * HANDLES
        for h in range(HANDLES):
            if handles[h][3] and not self.scored[h]:
                self.scored[h] = True
                if self.sent[h] is not None:
                    self.hits.append((area, h, self.sent[h]))
            waypoints = self.plan[area][h]
            if not self.scored[h] and self.next[h] < len(waypoints):
                offset = waypoints[self.next[h]]
                self.next[h] += 1
                self.sent[h] = offset
                x, y = self.home[h] + offset
                parts.append("drag %d %.5f,%.5f" % (h, x, y))
                self.held[h] = True
            elif not self.back[h]:
                # back where it began, so the next area starts from the same pose
                self.back[h] = True
                x, y = self.home[h]
                parts.append("drag %d %.5f,%.5f" % (h, x, y))
                self.held[h] = True
            elif self.held[h]:
                parts.append("release %d" % h)
                self.held[h] = False
        return ";".join(parts)


def greedy_plan(elites):
    return [[elites.clusters(a, h)[:GREEDY] for h in range(HANDLES)] for a in range(AREAS)]


def play(env, seeds, make_plan, learn=None, until_result=True, player=lambda plan, seed: Diver(plan)):
    """Plays one episode per seed on the env's games; returns [(seed, score, won)], learning hits if asked."""
    results = []
    queue = list(seeds)
    n = env.n
    divers = [None] * n
    obs = [None] * n
    seed_of = [None] * n

    def start(i):
        if not queue:
            divers[i] = None
            return
        seed_of[i] = queue.pop(0)
        obs[i] = env.reset(seed=[seed_of[i]], indices=[i])[0][0]
        divers[i] = player(make_plan(), seed_of[i])

    for i in range(n):
        start(i)
    while any(d is not None for d in divers):
        actions = [d.act(o) if d is not None else "" for d, o in zip(divers, obs)]
        new, _, done, _, _ = env.step(actions)
        for i in range(n):
            if divers[i] is None:
                continue
            obs[i] = new[i]
            o = new[i]
            # learning needs no result panel: the score is final once the last area is over
            over = done[i] or (not until_result and getattr(divers[i], "finished", False))
            if over:
                if learn is not None:
                    for a, h, offset in getattr(divers[i], "hits", []):
                        learn.add(a, h, offset)
                results.append((seed_of[i], o["score"], o.get("result") == "win" or (not until_result and o["score"] > 4)))
                start(i)
    return results


def main():
    p = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    p.add_argument("--minutes", type=float, default=10.0)
    p.add_argument("--games", type=int, default=8)
    p.add_argument("--tape", default="dive.tape")
    p.add_argument("--seed", type=int, default=0)
    a = p.parse_args()
    rng = np.random.default_rng(a.seed)
    elites = Elites()
    begun = time.monotonic()
    deadline = begun + a.minutes * 60.0
    train_seed = TRAIN_SEEDS
    win_rate = 0.0
    with PlungeVecEnv(a.games, scene="diving", frameskip=FRAMESKIP) as env:
        rand = play(env, HELD_OUT[:a.games * 2], lambda: None, player=lambda plan, seed: RandomPlayer(seed))
        print("random play: win_rate=%.3f mean score %.2f (%d held-out dives)"
              % (np.mean([w for _, _, w in rand]), np.mean([s for _, s, _ in rand]), len(rand)), flush=True)
        t = time.monotonic()
        untrained = play(env, HELD_OUT[:16], lambda: [[elites.sample(rng, ar, h, 1.0, 0.0) for h in range(HANDLES)]
                                                      for ar in range(AREAS)])
        print("iteration 0  %.0f s  0 training dives  untrained sweeps: held-out win_rate=%.3f mean score %.2f"
              % (time.monotonic() - begun, np.mean([w for _, _, w in untrained]), np.mean([s for _, s, _ in untrained])), flush=True)
        iteration, episodes, perfect = 0, 0, 0
        # the final test plays three times as many dives, then the tape's one: kept out of the training's time
        reserve = 3.5 * (time.monotonic() - t) + 10.0
        while time.monotonic() + reserve < deadline:
            iteration += 1
            explore = max(0.1, 0.9 ** iteration)
            tight = max(0.006, 0.02 * 0.93 ** iteration)
            seeds = list(range(train_seed, train_seed + a.games * 2))
            train_seed += len(seeds)
            res = play(env, seeds, lambda: [[elites.sample(rng, ar, h, explore, tight) for h in range(HANDLES)]
                                            for ar in range(AREAS)], learn=elites, until_result=False)
            episodes += len(res)
            if iteration <= 4 or iteration % 4 == 0:
                plan = greedy_plan(elites)
                t = time.monotonic()
                held = play(env, HELD_OUT[:16], lambda: plan)
                reserve = 3.5 * (time.monotonic() - t) + 10.0
                win_rate = float(np.mean([w for _, _, w in held]))
                sizes = [len(elites.clusters(ar, h)) for ar in range(AREAS) for h in range(HANDLES)]
                print("iteration %d  %.0f s  %d training dives  explore %.2f  clusters %s  held-out win_rate=%.3f mean score %.2f"
                      % (iteration, time.monotonic() - begun, episodes, explore, sizes, win_rate,
                         np.mean([s for _, s, _ in held])), flush=True)
                perfect = perfect + 1 if win_rate == 1.0 else 0
                if perfect >= 2 and iteration >= 8:
                    break
        plan = greedy_plan(elites)
        held = play(env, HELD_OUT, lambda: plan)
        win_rate = float(np.mean([w for _, _, w in held]))
        print("final policy on %d held-out dives: win_rate=%.3f mean score %.2f"
              % (len(held), win_rate, np.mean([s for _, s, _ in held])), flush=True)
    with PlungeVecEnv(1, scene="diving", frameskip=FRAMESKIP, record=os.path.abspath(a.tape)) as env:
        final = play(env, [HELD_OUT[0]], lambda: plan)
    replay = subprocess.run(["dotnet", DEFAULT_GAME, "--replay", a.tape], capture_output=True, text=True)
    print("tape %s: seed %d, score %d, %s; --replay says: %s (exit %d)"
          % (a.tape, final[0][0], final[0][1], "win" if final[0][2] else "no win",
             replay.stdout.strip(), replay.returncode), flush=True)
    print("time %.0f s, %d games" % (time.monotonic() - begun, a.games))
    print("win_rate=%.3f" % win_rate)


if __name__ == "__main__":
    sys.exit(main())
