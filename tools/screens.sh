#!/usr/bin/env bash
# Takes the README's screens (docs/screens) anew in the window under a private Xvfb, at 540x960: the levels with
# --autoplay --seed 3 unless a shot says otherwise, at the frames that show each moment. Look at every picture
# afterwards. The pause menu and the home screen's panels need a pointer: tools/bless-references.sh takes those; the
# learner curve's screen is taken by hand with tools/learner/learner.py curve running (README).
# Usage: tools/screens.sh [NAME ...]   (no names: every shot)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
exe=src/Desktop/bin/Release/net10.0/Plunge.dll
out=docs/screens
work=$(mktemp -d)
exec 3>"$work/display"
Xvfb -displayfd 3 -screen 0 1024x1024x24 -nolisten tcp 2>/dev/null &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"
# The dive's clock face stands still, as in the reference pictures.
export PLUNGE_CLOCK=2027-01-01T09:05:00Z

# name | scene | frames | options (the seed is 3 unless given)
shots=(
  "home|home|60|"
  "diving-waiting|diving|60|"
  "diving-pose-prompt|diving|330|--autoplay"
  "diving-pose|diving|1130|--autoplay"
  "diving-splash|diving|1420|--autoplay"
  "diving-win|diving|1600|--autoplay"
  "diving-fail|diving|1700|--fingers random --seed 28"
  "diving-replay|diving-replay|300|"
  "diving-open-sea|diving|400|--autoplay level=4"
  "aquarium-start|aquarium|60|"
  "aquarium-goal|aquarium|420|--autoplay"
  "aquarium-mid|aquarium|700|--autoplay"
  "aquarium-bite|aquarium|250|--autoplay"
  "aquarium-win|aquarium|2260|--autoplay --seed 0"
  "aquarium-fail|aquarium|1460|--autoplay"
  "aquarium-start-shadowmap|aquarium|60|--shadows high"
  "shape-step0|shape|60|"
  "shape-step3|shape|500|--autoplay"
  "shape-step3-shadowmap|shape|500|--autoplay --shadows high"
  "shape-step6|shape|1000|--autoplay"
  "shape-progress|shape|300|--autoplay"
  "shape-result|shape|1070|--autoplay"
  "demo-config-space|config-space|120|"
  "demo-plane-ray|plane-ray|120|"
  "demo-random-movement|random-movement|120|"
  "demo-services|services|240|"
  "workbench|aquarium|120|--inspector"
)

take() {
  IFS='|' read -r name scene frames options <<<"$1"
  local data="$work/data-$name" args=()
  mkdir -p "$data"
  for o in $options; do
    # level=N: the store says the player has reached level N (0 is the first).
    if [[ $o == level=* ]]; then
      /usr/bin/python3 -c "import sqlite3,sys; d=sqlite3.connect(sys.argv[1]); d.execute('CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value NOT NULL) WITHOUT ROWID'); d.execute('INSERT OR REPLACE INTO entries VALUES (?, ?)', ('Level', int(sys.argv[2]))); d.commit()" "$data/store.db" "${o#level=}"
    else args+=("$o"); fi
  done
  [[ " ${args[*]} " == *" --seed "* ]] || args+=(--seed 3)
  if dotnet "$exe" --scene "$scene" --frames "$frames" --screenshot "$out/$name.png" --data-dir "$data" "${args[@]}" >"$work/$name.log" 2>&1
  then echo "$name"; else echo "$name FAILED:"; tail -3 "$work/$name.log"; fi
}

selected=()
for s in "${shots[@]}"; do
  name=${s%%|*}
  if [ $# -eq 0 ] || [[ " $* " == *" $name "* ]]; then selected+=("$s"); fi
done
# Four at a time: the software GL takes every core it is given.
running=()
for s in "${selected[@]}"; do
  take "$s" &
  running+=($!)
  if [ ${#running[@]} -ge 4 ]; then wait "${running[0]}"; running=("${running[@]:1}"); fi
done
for pid in "${running[@]}"; do wait "$pid"; done
