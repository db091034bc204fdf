#!/usr/bin/env python3
"""Synthesises the game's sounds into assets/sounds/NAME.wav (mono, 22050 Hz, 16-bit PCM).

Usage (from the repository root; needs numpy, e.g. Debian's python3-numpy):

    /usr/bin/python3 tools/sounds/make_sounds.py [--out assets/sounds] [--seed 7]

Every sound is built from sine tones, filtered noise and envelopes; the noise comes from one seeded
generator per sound, so the same seed writes the same bytes. Each sound is normalised to a peak of
0.8 of full scale (the steady swell, loud for its peak, to 0.5), so none clips. The names are the ones the game asks for (src/Game/services/Sound.cs):

    splash    a diver entering the water: a noise burst that falls from bright to dull
    whoosh    a diver's jump: band-passed noise swelling and fading with a rising pitch
    ding      a pose handle reaching its target: a bell of three partials
    praise    the praise text: a quick rising major arpeggio
    confetti  confetti bursting: a scatter of short pops
    win       the win panel: a four-note jingle ending on a held chord
    fail      the fail panel: two falling notes with a wobble
    click     any button: a very short tick
    bite      the shark's bite: a low thud with a snap of noise
    plop      a fish entering the water: a short downward pitch drop
    swell     the shape growing a step: a rising, brightening tone
"""
import argparse
import os
import wave

import numpy as np

RATE = 22050
PEAK = 0.8
# A sustained tone sounds louder than a burst of the same peak.
PEAKS = {"swell": 0.5}


def t_of(seconds):
    return np.arange(int(seconds * RATE)) / RATE


def env(n, attack, release):
    """Linear attack, exponential decay over n samples (times in seconds)."""
    t = np.arange(n) / RATE
    a = np.clip(t / max(attack, 1e-4), 0, 1)
    return a * np.exp(-t / max(release, 1e-4))


def lowpass(x, cutoff):
    """One-pole low-pass; cutoff in Hz, may vary per sample."""
    cutoff = np.broadcast_to(np.asarray(cutoff, dtype=float), x.shape)
    k = 1 - np.exp(-2 * np.pi * cutoff / RATE)
    y = np.empty_like(x)
    acc = 0.0
    for i in range(len(x)):
        acc += k[i] * (x[i] - acc)
        y[i] = acc
    return y


def sweep(f0, f1, seconds, curve=1.0):
    """A sine whose frequency glides from f0 to f1."""
    t = t_of(seconds)
    f = f0 + (f1 - f0) * (t / seconds) ** curve
    return np.sin(2 * np.pi * np.cumsum(f) / RATE)


def tone(freq, seconds, partials=((1, 1.0),)):
    t = t_of(seconds)
    return sum(a * np.sin(2 * np.pi * freq * m * t) for m, a in partials)


def place(total, parts):
    """Mixes (start seconds, samples) into one buffer of total seconds."""
    out = np.zeros(int(total * RATE))
    for start, x in parts:
        i = int(start * RATE)
        n = min(len(x), len(out) - i)
        out[i:i + n] += x[:n]
    return out


def splash(rng):
    n = int(0.9 * RATE)
    noise = rng.uniform(-1, 1, n)
    bright = lowpass(noise, np.linspace(6000, 500, n))
    body = lowpass(noise, 300) * 3
    return (bright + body) * env(n, 0.005, 0.25)


def whoosh(rng):
    n = int(0.55 * RATE)
    noise = rng.uniform(-1, 1, n)
    centre = np.linspace(400, 2500, n)
    band = lowpass(noise, centre) - lowpass(noise, centre * 0.4)
    shape = np.sin(np.pi * np.arange(n) / n) ** 2
    return band * shape


def ding(rng):
    n = int(0.8 * RATE)
    bell = tone(1318.5, 0.8, ((1, 1.0), (2.76, 0.4), (5.4, 0.15)))
    return bell * env(n, 0.002, 0.22)


def praise(rng):
    notes = [523.25, 659.25, 783.99, 1046.5]
    parts = []
    for i, f in enumerate(notes):
        n = int(0.22 * RATE)
        parts.append((i * 0.07, tone(f, 0.22, ((1, 1.0), (2, 0.3))) * env(n, 0.004, 0.09)))
    return place(0.5, parts)


def confetti(rng):
    parts = []
    for _ in range(14):
        n = int(0.04 * RATE)
        pop = lowpass(rng.uniform(-1, 1, n), rng.uniform(1500, 5000)) * env(n, 0.001, 0.008)
        parts.append((rng.uniform(0, 0.5), pop * rng.uniform(0.5, 1.0)))
    return place(0.6, parts)


def win(rng):
    notes = [(0.0, 523.25), (0.12, 659.25), (0.24, 783.99)]
    parts = []
    for start, f in notes:
        n = int(0.2 * RATE)
        parts.append((start, tone(f, 0.2, ((1, 1.0), (2, 0.25), (3, 0.1))) * env(n, 0.005, 0.12)))
    for f in (1046.5, 1318.5, 1568.0):
        n = int(0.7 * RATE)
        parts.append((0.38, tone(f, 0.7, ((1, 1.0), (2, 0.2))) * env(n, 0.01, 0.3) * 0.6))
    return place(1.1, parts)


def fail(rng):
    parts = []
    for start, f0, f1 in ((0.0, 392.0, 370.0), (0.28, 311.1, 261.6)):
        n = int(0.42 * RATE)
        t = t_of(0.42)
        wobble = 1 + 0.01 * np.sin(2 * np.pi * 6 * t)
        f = np.linspace(f0, f1, n) * wobble
        x = np.sin(2 * np.pi * np.cumsum(f) / RATE)
        x = x + 0.3 * np.sin(2 * np.pi * np.cumsum(2 * f) / RATE)
        parts.append((start, x * env(n, 0.01, 0.2)))
    return place(0.8, parts)


def click(rng):
    n = int(0.05 * RATE)
    return (tone(1800, 0.05) + 0.3 * lowpass(rng.uniform(-1, 1, n), 4000)) * env(n, 0.0005, 0.01)


def bite(rng):
    n = int(0.35 * RATE)
    thud = sweep(160, 45, 0.35, curve=0.5) * env(n, 0.002, 0.09)
    snap = lowpass(rng.uniform(-1, 1, n), 3500) * env(n, 0.0005, 0.02)
    return thud + 0.8 * snap


def plop(rng):
    n = int(0.25 * RATE)
    drop = sweep(900, 250, 0.25, curve=0.4) * env(n, 0.002, 0.06)
    return drop + 0.15 * lowpass(rng.uniform(-1, 1, n), 1200) * env(n, 0.001, 0.03)


def swell(rng):
    n = int(0.6 * RATE)
    t = t_of(0.6)
    f = 220 + 220 * (t / 0.6) ** 1.5
    phase = 2 * np.pi * np.cumsum(f) / RATE
    x = np.sin(phase) + (t / 0.6) * 0.5 * np.sin(2 * phase) + (t / 0.6) ** 2 * 0.25 * np.sin(3 * phase)
    shape = np.sin(np.pi * np.minimum(t / 0.6, 1.0)) ** 0.7
    return x * shape


SOUNDS = {
    "splash": splash, "whoosh": whoosh, "ding": ding, "praise": praise, "confetti": confetti,
    "win": win, "fail": fail, "click": click, "bite": bite, "plop": plop, "swell": swell,
}


def finish(x, peak):
    """Short fades at both ends (no clicks), then normalised to peak."""
    fade = min(len(x) // 4, int(0.004 * RATE))
    ramp = np.linspace(0, 1, fade)
    x = x.copy()
    x[:fade] *= ramp
    x[-fade:] *= ramp[::-1]
    return x * (peak / np.max(np.abs(x)))


def write(path, x):
    data = np.round(x * 32767).astype("<i2").tobytes()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(data)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default=os.path.join("assets", "sounds"))
    parser.add_argument("--seed", type=int, default=7)
    args = parser.parse_args()
    os.makedirs(args.out, exist_ok=True)
    total = 0
    for i, (name, make) in enumerate(SOUNDS.items()):
        rng = np.random.default_rng(args.seed * 1000 + i)
        path = os.path.join(args.out, name + ".wav")
        write(path, finish(make(rng), PEAKS.get(name, PEAK)))
        total += os.path.getsize(path)
        print(f"{path}: {os.path.getsize(path)} bytes")
    print(f"{len(SOUNDS)} sounds, {total} bytes")


if __name__ == "__main__":
    main()
