#!/usr/bin/env bash
# Headless frame costs from a cold start: for each scene (default: the three levels, played by their scripted
# players), process start to the end of the first frame, the scene's load, the first frame, the slowest frame
# after it, and the mean µs per frame of every block of 1000 frames after it; each figure the best of the
# repeats (the machine may be busy).
# usage: tools/framecosts.sh [-p] [-n FRAMES] [-r REPEATS] [-d APPDIR] [SCENE ...]   (default 6000 frames, 3 repeats,
#        the Release build's output; -d measures another, such as a publish folder)
# -p paces the frames at 60 a second, as the window does (the runtime recompiles hot code on a wall clock).
# The runtime's DOTNET_* variables pass through, e.g. DOTNET_TieredPGO=0 tools/framecosts.sh
set -euo pipefail
frames=6000 repeats=3 app= paced=0
while getopts "pn:r:d:" opt; do
  case $opt in
    p) paced=1 ;;
    n) frames=$OPTARG ;;
    r) repeats=$OPTARG ;;
    d) app=$(cd "$OPTARG" && pwd) ;;
    *) echo "usage: $0 [-p] [-n FRAMES] [-r REPEATS] [-d APPDIR] [SCENE ...]" >&2; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -gt 0 ] || set -- diving aquarium shape
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
build() { dotnet build "$1" -c Release -v quiet -nologo > "$work/build.log" || { cat "$work/build.log" >&2; exit 1; }; }
if [ -z "$app" ]; then
  build "$root/src/Desktop"
  app=$root/src/Desktop/bin/Release/net10.0
fi
build "$root/tools/framecosts"
hook=$root/tools/framecosts/bin/Release/net10.0/Plunge.FrameCosts.dll
blocks=$(( (frames - 1 + 999) / 1000 ))
pace=unpaced; [ "$paced" = 1 ] && pace="paced at 60 fps"
echo "load: $(uptime | sed 's/.*load average: //'), $(nproc) cores; $frames frames $pace, best of $repeats"
printf '| scene | ready ms | load ms | first ms | slowest ms |'
for b in $(seq "$blocks"); do printf ' µs/frame %s |' "$b"; done
printf '\n|---|---|---|---|---|%s\n' "$(printf -- '---|%.0s' $(seq "$blocks"))"
for scene in "$@"; do
  for r in $(seq "$repeats"); do
    rm -rf "$work/data"
    FRAMECOSTS_PACED=$paced DOTNET_STARTUP_HOOKS=$hook dotnet "$app/Plunge.dll" --scene "$scene" --autoplay --frames "$frames" \
      --data-dir "$work/data" 2>/dev/null | grep '^frame-costs' || echo "frame-costs failed"
  done | awk -v scene="$scene" '
    /failed/ { failed = 1; next }
    {
      n = 0
      for (i = 3; i <= NF; i++) {
        split($i, kv, "="); gsub(/ms/, "", kv[2]); k = split(kv[2], vals, ",")
        for (j = 1; j <= k; j++) { n++; if (!(n in best) || vals[j] + 0 < best[n] + 0) best[n] = vals[j] }
      }
      width = n
    }
    END {
      if (failed || width == 0) { printf "| %s | failed |\n", scene; exit }
      printf "| %s |", scene; for (i = 1; i <= width; i++) printf " %s |", best[i]; printf "\n"
    }'
done
