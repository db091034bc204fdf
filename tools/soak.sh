#!/usr/bin/env bash
# Random fingers on every scene for 100 000 frames (seed from $1, default 1); prints a table of each run's
# start scene (the summary's start=, else scene=), the scene it ended in, its peak memory after 10 000 and
# 100 000 frames, its exit code and its summary line. Failed runs keep their tape in ./soak-tapes.
set -euo pipefail
cd "$(dirname "$0")/.."
seed="${1:-1}"
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
exe=src/Desktop/bin/Release/net10.0/Plunge.dll
tapes=soak-tapes
mkdir -p "$tapes"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
failed=0
printf '%-16s %-16s %7s %9s %4s  %s\n' start ended frames "peak kB" exit summary
for scene in $(dotnet "$exe" --list); do
  for frames in 10000 100000; do
    tape="$tapes/$scene-$seed-$frames.tape"
    log="$data/$scene.time"
    set +e
    line=$(/usr/bin/time -f '%M' -o "$log" dotnet "$exe" --headless --scene "$scene" --fingers random --seed "$seed" \
      --frames "$frames" --record "$tape" --data-dir "$data/$scene" 2>"$data/$scene.err" | tail -n 1)
    rc=$?
    set -e
    ended=$(sed -n 's/^scene=\([^ ]*\).*/\1/p' <<<"$line")
    start=$(sed -n 's/.* start=\([^ ]*\).*/\1/p' <<<"$line")
    printf '%-16s %-16s %7s %9s %4s  %s\n' "${start:-$ended}" "$ended" "$frames" "$(tail -n 1 "$log")" "$rc" "$line"
    if [ "$rc" -eq 0 ]; then rm -f "$tape"; else failed=1; echo "  kept $tape; its log: $data/$scene.err" >&2; fi
  done
done
rmdir "$tapes" 2>/dev/null || true
exit "$failed"
