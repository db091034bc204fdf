#!/usr/bin/env python3
"""Prints the loudness of every sound and music loop the game ships, and checks the effects agree.

Usage (from the repository root; needs numpy):

    /usr/bin/python3 tools/sounds/loudness.py [--assets assets]

For each WAV of ASSETS/sounds and ASSETS/music it prints the length, the RMS of the whole file, the RMS of
its loudest 300 ms (the whole file, if shorter: the figure the effects are levelled by) and the peak, all
in dB of full scale. Then the effects' spread around their median. It exits with 1 when an effect lies
more than 3 dB from that median or any file peaks within 1 dB of full scale.
"""
import argparse
import glob
import os
import sys
import wave

import numpy as np

WINDOW = 0.3
TOLERANCE = 3.0
CEILING = -1.0


def samples(path):
    with wave.open(path, "rb") as w:
        if (w.getnchannels(), w.getsampwidth()) != (1, 2):
            raise SystemExit(f"{path}: not mono 16-bit PCM")
        rate = w.getframerate()
        x = np.frombuffer(w.readframes(w.getnframes()), dtype="<i2") / 32768.0
    return x, rate


def db(a):
    return 20 * np.log10(max(a, 1e-9))


def loudest(x, rate):
    n = int(WINDOW * rate)
    if len(x) <= n:
        return float(np.sqrt(np.mean(x ** 2)))
    energy = np.concatenate([[0.0], np.cumsum(x ** 2)])
    return float(np.sqrt(np.max(energy[n:] - energy[:-n]) / n))


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--assets", default="assets")
    args = parser.parse_args()
    ok = True
    effects = {}
    print(f"{'file':24s} {'seconds':>8s} {'rms':>7s} {'loud':>7s} {'peak':>7s}")
    for folder in ("sounds", "music"):
        for path in sorted(glob.glob(os.path.join(args.assets, folder, "*.wav"))):
            x, rate = samples(path)
            rms, loud, peak = db(np.sqrt(np.mean(x ** 2))), db(loudest(x, rate)), db(np.max(np.abs(x)))
            name = f"{folder}/{os.path.basename(path)}"
            flag = "  CLIPS" if peak > CEILING else ""
            ok &= not flag
            print(f"{name:24s} {len(x) / rate:8.2f} {rms:7.1f} {loud:7.1f} {peak:7.1f}{flag}")
            if folder == "sounds":
                effects[name] = loud
    if effects:
        level = float(np.median(list(effects.values())))
        low, high = min(effects, key=effects.get), max(effects, key=effects.get)
        print(f"effects: median {level:.1f} dB, quietest {low} {effects[low] - level:+.1f}, "
              f"loudest {high} {effects[high] - level:+.1f}")
        for name, loud in effects.items():
            if abs(loud - level) > TOLERANCE:
                print(f"{name}: {loud - level:+.1f} dB from the median")
                ok = False
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
