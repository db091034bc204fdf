#!/usr/bin/env bash
# Runs scenes in the window under Xvfb (Mesa's software GL at 540x960) and prints a frame-time table.
# usage: tools/frametimes.sh [-n FRAMES] [-r REPEATS] [-q QUALITY] [SCENE ...]
#   (default: every scene, 600 frames, 3 repeats, the graphics level auto, which stays high with --frames)
# With several repeats a scene's row is its best run (lowest p99): the machine may be busy with other work.
# Beside each scene it runs the floor (FLOOR, default ../shared/tools/fillfloor: one full-screen textured quad a
# frame) under the same cores and load; "floors" is the scene's median over the floor's, "p99/med" its stutter.
# Absolute times vary between machines; those two ratios do not. Without the floor the ratio columns stay empty.
set -euo pipefail
frames=600 repeats=3 quality=auto
while getopts "n:r:q:" opt; do
  case $opt in
    n) frames=$OPTARG ;;
    r) repeats=$OPTARG ;;
    q) quality=$OPTARG ;;
    *) echo "usage: $0 [-n FRAMES] [-r REPEATS] [-q QUALITY] [SCENE ...]" >&2; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/src/Desktop" -c Release -v quiet -nologo > /dev/null
exe="$root/src/Desktop/bin/Release/net10.0/Plunge.dll"
[ $# -gt 0 ] || set -- $(dotnet "$exe" --list)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
floor_src=${FLOOR:-$root/../shared/tools/fillfloor}
floor=
if [ -f "$floor_src/Program.cs" ]; then
  # The floor's folder may be read-only: build a copy.
  cp -r "$floor_src" "$work/floor" && chmod -R u+w "$work/floor"
  if dotnet build "$work/floor" -c Release -v quiet -nologo -o "$work/floor/out" > /dev/null; then
    floor="$work/floor/out/$(basename "$work/floor"/*.csproj .csproj).dll"
  fi
fi
[ -n "$floor" ] || echo "no floor at $floor_src: ratio columns left empty" >&2
cat > "$work/run.sh" <<SCRIPT
set -u
med() { sed -n 's/.* median=\([0-9.]*\)ms.*/\1/p' <<< "\$1"; }
for scene in "\$@"; do
  best= floorbest=
  for r in \$(seq $repeats); do
    if [ -n "$floor" ]; then
      fl=\$(dotnet "$floor" $frames 2>/dev/null | grep '^floor' || true)
      fm=\$(med "\$fl")
      if [ -n "\$fm" ] && { [ -z "\$floorbest" ] || awk "BEGIN{exit !(\$fm < \$floorbest)}"; }; then floorbest=\$fm; fi
    fi
    line=\$(dotnet "$exe" --scene "\$scene" --frames $frames --quality $quality --data-dir "$work/data" 2>/dev/null | grep '^frame-time' || true)
    p99=\$(sed -n 's/.* p99=\([0-9.]*\)ms.*/\1/p' <<< "\$line")
    [ -n "\$p99" ] || continue
    if [ -z "\$best" ] || awk "BEGIN{exit !(\$p99 < \$bestp99)}"; then best=\$line; bestp99=\$p99; fi
  done
  if [ -z "\$best" ]; then printf '| %s | failed | | | | | | |\n' "\$scene"; continue; fi
  read -r m p95 p99 mx <<< "\$(sed 's/.* median=\([0-9.]*\)ms p95=\([0-9.]*\)ms p99=\([0-9.]*\)ms max=\([0-9.]*\)ms.*/\1 \2 \3 \4/' <<< "\$best")"
  floors= stutter=\$(awk "BEGIN{printf \"%.2f\", \$p99 / \$m}")
  [ -z "\$floorbest" ] || floors=\$(awk "BEGIN{printf \"%.2f\", \$m / \$floorbest}")
  printf '| %s | %s | %s | %s | %s | %s | %s | %s |\n' "\$scene" "\$m" "\$p95" "\$p99" "\$mx" "\$floorbest" "\$floors" "\$stutter"
done
SCRIPT
echo "load: $(uptime | sed 's/.*load average: //'), $(nproc) cores; $frames frames, best of $repeats; quality $quality"
echo "| scene | median ms | p95 ms | p99 ms | max ms | floor ms | floors | p99/med |"
echo "|---|---|---|---|---|---|---|---|"
xvfb-run -a -s "-screen 0 1024x1024x24" bash "$work/run.sh" "$@"
