#!/usr/bin/env python3
"""Synthesises the game's sounds into assets/sounds/NAME.wav and its music into assets/music/NAME.wav.

Usage (from the repository root; needs numpy, e.g. Debian's python3-numpy):

    /usr/bin/python3 tools/sounds/make_sounds.py [--out assets] [--seed 7]

All files are mono, 22050 Hz, 16-bit PCM. Every sound is built from sine tones, filtered noise and
envelopes; the noise comes from one seeded generator per file, so the same seed writes the same bytes.
Each effect is brought to one loudness (LEVEL, the RMS of its loudest 300 ms) and each music loop to
MUSIC_LEVEL (its whole RMS); the tool stops rather than write a file that would come within 1 dB of
full scale. tools/sounds/loudness.py prints the figures. The names are the ones the game asks for
(src/Game/services/Sound.cs, Music.cs):

    splash    a diver entering the water: a thump, a bright crash falling to a roar, droplets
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
    grab      a finger taking a pose handle: a short upward bloop
    pose      a diver entering a pose area: a tone sinking under a swelling shimmer
    tick      the win panel's score counting up a step: a tiny high blip
    star1-10  the shape picking up its first ten stars: a chime a step higher each time
    hook      a hook catching a creature: a clink and the reel ratcheting
    fall      a creature falling out of the tank: a sinking whistle and a thud
    wake      a sleeping fish woken: three rising bubbles
    dolphin   a dolphin rising at the win: a rush of water and a warbling chirp

Music, each loop a whole number of bars whose ringing notes wrap round to its start:

    home      the title screen: C Am F G, easy
    diving    the dive: F Dm Bb C over a four-on-the-floor beat
    aquarium  the tank: slow bells on major sevenths, bubbles
    shape     the shape level: G Em C D, bouncing bass and claps
"""
import argparse
import os
import wave

import numpy as np

RATE = 22050
# Every effect is brought to one loudness: the RMS of its loudest 300 ms (of all of it, if shorter), in dB
# of full scale. The splash, the dive's big moment, stands a little above the rest; the music sits under them.
LEVEL = -17.0
LIFT = {"splash": 2.0}
MUSIC_LEVEL = -24.0
WINDOW = 0.3
# No sample may come closer to full scale than this (dB): the tool stops instead of clipping.
CEILING = -1.0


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
    # The impact's thump, a bright crash falling to a dull roar, and droplets pattering down in the tail.
    n = int(1.0 * RATE)
    noise = rng.uniform(-1, 1, n)
    thump = sweep(150, 45, 1.0, curve=0.35) * env(n, 0.003, 0.09) * 1.6
    crash = lowpass(noise, np.linspace(8000, 700, n) ** 1.0) * env(n, 0.004, 0.22)
    body = lowpass(noise, 420) * 4.0 * env(n, 0.03, 0.3)
    drops = []
    for _ in range(9):
        m = int(0.05 * RATE)
        f = rng.uniform(700, 1500)
        drops.append((rng.uniform(0.25, 0.8), sweep(f, f * 1.8, 0.05, curve=0.5) * env(m, 0.002, 0.012) * 0.35))
    return thump + crash + body + place(1.0, drops)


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
    # Many soft pops rather than a few sharp ones: a crackle that carries without spiking.
    for _ in range(40):
        n = int(0.06 * RATE)
        pop = lowpass(rng.uniform(-1, 1, n), rng.uniform(1500, 5000)) * env(n, 0.002, 0.016)
        parts.append((rng.uniform(0, 0.5), pop * rng.uniform(0.6, 1.0)))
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


def grab(rng):
    """A short upward bloop as a finger takes a pose handle."""
    n = int(0.15 * RATE)
    x = sweep(380, 760, 0.15, curve=0.6)
    return (x + 0.3 * sweep(760, 1520, 0.15, curve=0.6)) * env(n, 0.003, 0.05)


def pose(rng):
    """Time slowing into a pose area: a tone sinking an octave under a shimmer that swells in."""
    n = int(0.7 * RATE)
    t = t_of(0.7)
    f = 520 - 260 * (t / 0.7) ** 0.6
    phase = 2 * np.pi * np.cumsum(f) / RATE
    low = (np.sin(phase) + 0.4 * np.sin(2 * phase)) * np.sin(np.pi * t / 0.7) ** 1.2
    shimmer = (np.sin(2 * np.pi * 1568 * t) + 0.7 * np.sin(2 * np.pi * 2093 * t)) * (0.6 + 0.4 * np.sin(2 * np.pi * 12 * t))
    shimmer *= (t / 0.7) * np.exp(-3 * np.maximum(t - 0.45, 0)) * 0.25
    return low + shimmer


def tick(rng):
    """One step of the score counting up: a tiny high blip, brighter than a button's click."""
    n = int(0.045 * RATE)
    return tone(2400, 0.045, ((1, 1.0), (2, 0.3))) * env(n, 0.0005, 0.008)


def star(step):
    """The step-th star picked up (1..10): a chime climbing the major pentatonic from C5."""
    semitones = (0, 2, 4, 7, 9, 12, 14, 16, 19, 21)[step - 1]
    f = 523.25 * 2 ** (semitones / 12)

    def make(rng):
        n = int(0.35 * RATE)
        chime = tone(f, 0.35, ((1, 1.0), (2, 0.35), (3, 0.12))) * env(n, 0.003, 0.12)
        sparkle = tone(f * 4, 0.35) * env(n, 0.001, 0.02) * 0.25
        return chime + sparkle
    return make


def hook(rng):
    """A hook catching: a metallic clink, then the line's reel ratcheting."""
    n = int(0.45 * RATE)
    t = t_of(0.45)
    clink = sum(a * np.sin(2 * np.pi * f * t) for f, a in ((2100, 1.0), (3170, 0.6), (4530, 0.35))) * env(n, 0.001, 0.06)
    noise = rng.uniform(-1, 1, n)
    band = lowpass(noise, 3000) - lowpass(noise, 900)
    ratchet = (0.5 + 0.5 * np.sign(np.sin(2 * np.pi * 38 * t))) * np.clip((t - 0.08) / 0.05, 0, 1) * np.exp(-(t - 0.08).clip(0) / 0.15)
    return clink + 1.6 * band * ratchet


def fall(rng):
    """A creature falling out of the tank to the floor: a whistle sinking, then a soft, final thud."""
    n = int(0.75 * RATE)
    whistle = sweep(900, 200, 0.38, curve=0.8) * np.sin(np.pi * np.arange(int(0.38 * RATE)) / int(0.38 * RATE)) * 0.6
    m = int(0.37 * RATE)
    thud = sweep(110, 40, 0.37, curve=0.5) * env(m, 0.002, 0.07) * 1.3
    dust = lowpass(rng.uniform(-1, 1, m), 600) * env(m, 0.002, 0.05) * 1.5
    return place(0.75, [(0.0, whistle), (0.38, thud + dust)])


def wake(rng):
    """A sleeping fish waking: two quick bubbles rising, the second higher."""
    parts = []
    for start, f0, f1 in ((0.0, 300, 900), (0.09, 450, 1300), (0.17, 650, 1700)):
        m = int(0.09 * RATE)
        parts.append((start, sweep(f0, f1, 0.09, curve=0.7) * env(m, 0.004, 0.03)))
    return place(0.3, parts)


def dolphin(rng):
    """A dolphin breaking the surface: a rush of water under a bright, warbling chirp that climbs."""
    n = int(0.6 * RATE)
    t = t_of(0.6)
    noise = rng.uniform(-1, 1, n)
    rush = lowpass(noise, 1500) * env(n, 0.01, 0.12) * 1.5
    m = int(0.4 * RATE)
    tc = t_of(0.4)
    f = 1400 + 1200 * (tc / 0.4) + 250 * np.sin(2 * np.pi * 9 * tc)
    chirp = np.sin(2 * np.pi * np.cumsum(f) / RATE) * np.sin(np.pi * tc / 0.4) ** 0.8 * 0.7
    return rush + place(0.6, [(0.12, chirp)])


SOUNDS = {
    "splash": splash, "whoosh": whoosh, "ding": ding, "praise": praise, "confetti": confetti,
    "win": win, "fail": fail, "click": click, "bite": bite, "plop": plop, "swell": swell,
    "grab": grab, "pose": pose, "tick": tick,
    **{f"star{i}": star(i) for i in range(1, 11)},
    "hook": hook, "fall": fall, "wake": wake, "dolphin": dolphin,
}


# ---- music: seamless loops. Each is a whole number of bars; a note that rings past the end wraps round
# to the start, so the last sample runs on into the first.

def midi(note):
    return 440.0 * 2 ** ((note - 69) / 12)


class Loop:
    def __init__(self, bpm, bars):
        self.beat = int(round(60 / bpm * RATE))
        self.out = np.zeros(self.beat * 4 * bars)

    def add(self, beat, x):
        i = int(round(beat * self.beat)) % len(self.out)
        idx = (i + np.arange(len(x))) % len(self.out)
        np.add.at(self.out, idx, x)

    def secs(self, beats):
        return beats * self.beat / RATE


def pluck(f, seconds, bright=0.3, decay=None):
    n = int(seconds * RATE)
    t = np.arange(n) / RATE
    x = np.sin(2 * np.pi * f * t) + bright * np.sin(4 * np.pi * f * t) + bright / 3 * np.sin(6 * np.pi * f * t)
    return x * env(n, 0.004, decay or seconds / 3)


def pad(f, seconds):
    n = int(seconds * RATE)
    t = np.arange(n) / RATE
    x = sum(np.sin(2 * np.pi * f * d * t) for d in (0.997, 1.0, 1.003)) / 3 + 0.25 * np.sin(4 * np.pi * f * t)
    return x * np.minimum(1, t / 0.35) * np.minimum(1, (seconds - t) / 0.45).clip(0)


def bass(f, seconds):
    n = int(seconds * RATE)
    t = np.arange(n) / RATE
    return (np.sin(2 * np.pi * f * t) + 0.25 * np.sin(4 * np.pi * f * t)) * env(n, 0.008, seconds / 2.5)


def kick():
    n = int(0.2 * RATE)
    return sweep(130, 45, 0.2, curve=0.4) * env(n, 0.002, 0.06)


def hat(rng, seconds=0.05):
    n = int(seconds * RATE)
    noise = rng.uniform(-1, 1, n)
    return np.diff(noise, prepend=0.0) * env(n, 0.001, seconds / 5) * 0.5


def chords(loop, progression, beats_each, low=48):
    """Pads and bass under a progression of chords given as semitone lists above C (MIDI 60)."""
    for k, chord in enumerate(progression):
        at = k * beats_each
        # Each chord rings on into the next (the last into the first), so the pads never drop out.
        for s in chord:
            loop.add(at, pad(midi(60 + s), loop.secs(beats_each) + 0.45) * 0.22)
        root = low + chord[0] % 12
        for b in range(0, beats_each, 2):
            loop.add(at + b, bass(midi(root), loop.secs(1.6)) * 0.6)


def arpeggio(loop, progression, beats_each, step, rng, octave=72, amount=0.3, rests=0.0):
    """Chord tones one step apart, each drawn from the chord (seeded), some left out for air."""
    for k, chord in enumerate(progression):
        for j in range(int(beats_each / step)):
            if rng.uniform() < rests:
                continue
            s = chord[rng.integers(len(chord))]
            loop.add(k * beats_each + j * step, pluck(midi(octave + s % 12), loop.secs(step * 1.8)) * amount)


def home(rng):
    # C, Am, F, G: two bars each at an easy walking pace.
    loop = Loop(120, 8)
    prog = [(0, 4, 7), (9, 12, 16), (5, 9, 12), (7, 11, 14)]
    chords(loop, prog, 8)
    arpeggio(loop, prog, 8, 0.5, rng, amount=0.28, rests=0.2)
    for b in range(32):
        loop.add(b + 0.5, hat(rng) * 0.25)
    return loop.out


def diving(rng):
    # F, Dm, Bb, C with a four-on-the-floor beat: summer by the pool.
    loop = Loop(128, 8)
    prog = [(5, 9, 12), (2, 5, 9), (10, 14, 17), (0, 4, 7)]
    chords(loop, prog, 8, low=41)
    arpeggio(loop, prog, 8, 0.5, rng, octave=77, amount=0.3, rests=0.1)
    for b in range(32):
        loop.add(b, kick() * 0.9)
        loop.add(b + 0.5, hat(rng) * 0.6)
    return loop.out


def aquarium(rng):
    # Dmaj7, Bm7, Gmaj7, Em7, Gmaj7, A: slow bells over bubbles.
    loop = Loop(90, 6)
    prog = [(2, 6, 9, 13), (11, 14, 18, 21), (7, 11, 14, 18), (4, 7, 11, 14), (7, 11, 14, 18), (9, 13, 16, 19)]
    chords(loop, prog, 4, low=38)
    arpeggio(loop, prog, 4, 1.0, rng, octave=84, amount=0.22, rests=0.25)
    for _ in range(14):
        f = rng.uniform(500, 900)
        m = int(0.07 * RATE)
        loop.add(rng.uniform(0, 24), sweep(f, f * 2.2, 0.07, curve=0.7) * env(m, 0.004, 0.02) * 0.25)
    return loop.out


def shape_music(rng):
    # G, Em, C, D with a bouncing bass and hand claps on two and four.
    loop = Loop(108, 8)
    prog = [(7, 11, 14), (4, 7, 11), (0, 4, 7), (2, 6, 9)]
    chords(loop, prog, 8, low=43)
    arpeggio(loop, prog, 8, 0.5, rng, octave=79, amount=0.26, rests=0.35)
    for b in range(32):
        if b % 2 == 1:
            loop.add(b, hat(rng, 0.09) * 1.4)
        loop.add(b, kick() * 0.5)
    return loop.out


MUSIC = {"home": home, "diving": diving, "aquarium": aquarium, "shape": shape_music}


def loudness(x):
    """RMS of the loudest WINDOW seconds (the whole of a shorter sound), as a linear amplitude."""
    n = int(WINDOW * RATE)
    if len(x) <= n:
        return float(np.sqrt(np.mean(x ** 2)))
    energy = np.concatenate([[0.0], np.cumsum(x ** 2)])
    return float(np.sqrt(np.max(energy[n:] - energy[:-n]) / n))


def db(a):
    return 20 * np.log10(a)


def fade(x):
    """Short fades at both ends, so an effect neither clicks as it starts nor as it is cut."""
    fade = min(len(x) // 4, int(0.004 * RATE))
    ramp = np.linspace(0, 1, fade)
    x = x.copy()
    x[:fade] *= ramp
    x[-fade:] *= ramp[::-1]
    return x


def at_level(name, x, level, measure):
    y = x * (10 ** (level / 20) / measure(x))
    peak = np.max(np.abs(y))
    if db(peak) > CEILING:
        raise SystemExit(f"{name}: at {level} dB its peak reaches {db(peak):.1f} dB; make it less spiky")
    return y


def write(path, x):
    data = np.round(x * 32767).astype("<i2").tobytes()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(data)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default="assets", help="writes OUT/sounds/*.wav and OUT/music/*.wav")
    parser.add_argument("--seed", type=int, default=7)
    args = parser.parse_args()
    total = 0
    jobs = [("sounds", name, make, args.seed * 1000 + i) for i, (name, make) in enumerate(SOUNDS.items())]
    jobs += [("music", name, make, args.seed * 1000 + 500 + i) for i, (name, make) in enumerate(MUSIC.items())]
    for folder, name, make, seed in jobs:
        os.makedirs(os.path.join(args.out, folder), exist_ok=True)
        x = make(np.random.default_rng(seed))
        if folder == "sounds":
            x = at_level(name, fade(x), LEVEL + LIFT.get(name, 0.0), loudness)
        else:
            x = at_level(name, x, MUSIC_LEVEL, lambda y: float(np.sqrt(np.mean(y ** 2))))
        path = os.path.join(args.out, folder, name + ".wav")
        write(path, x)
        total += os.path.getsize(path)
        print(f"{path}: {os.path.getsize(path)} bytes")
    print(f"{len(SOUNDS)} sounds, {len(MUSIC)} loops, {total} bytes")


if __name__ == "__main__":
    main()
