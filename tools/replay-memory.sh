#!/usr/bin/env bash
# Peak memory of replays: tapes of 1 and 10 million frames of random fingers (about 1.2 GB of disk for the
# longer, in a temporary folder) and /dev/zero, which has no line end and must be refused at the line cap.
# Replaying reads a line at a time, so the peaks should stay alike whatever the length.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
exe=src/Desktop/bin/Release/net10.0/Plunge.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
peak() { /usr/bin/time -f '%M kB, %e s' -o "$work/time" dotnet "$exe" "$@" >"$work/out" 2>"$work/err" || true; tail -n 1 "$work/time"; }
for frames in 1000000 10000000; do
  dotnet "$exe" --headless --scene empty --fingers random --seed 1 --frames "$frames" --record "$work/t.tape" \
    --data-dir "$work/record" >/dev/null 2>&1
  echo "replay of $frames frames ($(du -h "$work/t.tape" | cut -f1)): $(peak --replay "$work/t.tape" --data-dir "$work/replay"): $(tail -n 1 "$work/out")"
done
echo "replay of /dev/zero: $(peak --replay /dev/zero --data-dir "$work/replay"): $(tail -n 1 "$work/err")"
