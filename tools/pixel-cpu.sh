#!/usr/bin/env bash
# CPU time a frame costs, scene by scene, beside the fill floor's: on a busy machine wall-clock frame times mostly
# measure the neighbours, while the CPU a frame burns (the GL's rasteriser threads included) barely moves with them.
# Each figure is (CPU of a run of 60 + N frames - CPU of a run of 60) / N, so start-up and shader compiles drop out;
# "cpu floors" is the scene's over the floor's. Run it beside tools/frametimes.sh, not in its place: a frame's CPU
# is not its latency.
# usage: tools/pixel-cpu.sh [-n FRAMES] [-q QUALITY] [-d APPDIR] [SCENE ...]   (default 300 frames, auto, the three levels)
set -euo pipefail
frames=300 quality=auto app=
while getopts "n:q:d:" opt; do
  case $opt in
    n) frames=$OPTARG ;;
    q) quality=$OPTARG ;;
    d) app=$(cd "$OPTARG" && pwd) ;;
    *) echo "usage: $0 [-n FRAMES] [-q QUALITY] [-d APPDIR] [SCENE ...]" >&2; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -gt 0 ] || set -- diving aquarium shape
root=$(cd "$(dirname "$0")/.." && pwd)
if [ -z "$app" ]; then
  dotnet build "$root/src/Desktop" -c Release -v quiet -nologo > /dev/null
  app=$root/src/Desktop/bin/Release/net10.0
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
floor_src=${FLOOR:-$root/../shared/tools/fillfloor}
cp -r "$floor_src" "$work/floor" && chmod -R u+w "$work/floor"
dotnet build "$work/floor" -c Release -v quiet -nologo -o "$work/floor/out" > /dev/null
floor="$work/floor/out/$(basename "$work/floor"/*.csproj .csproj).dll"
echo "load: $(uptime | sed 's/.*load average: //'), $(nproc) cores; $frames frames; quality $quality"
xvfb-run -a -s "-screen 0 1024x1024x24" /usr/bin/python3 - "$app/Plunge.dll" "$floor" "$frames" "$quality" "$work" "$@" <<'PY'
import resource, subprocess, sys
exe, floor, frames, quality, work, scenes = sys.argv[1], sys.argv[2], int(sys.argv[3]), sys.argv[4], sys.argv[5], sys.argv[6:]
def cpu(cmd):
    before = resource.getrusage(resource.RUSAGE_CHILDREN)
    subprocess.run(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=False)
    after = resource.getrusage(resource.RUSAGE_CHILDREN)
    return (after.ru_utime - before.ru_utime) + (after.ru_stime - before.ru_stime)
def per_frame(make):
    return 1000.0 * (cpu(make(60 + frames)) - cpu(make(60))) / frames
base = per_frame(lambda n: ["dotnet", floor, str(n)])
print("| scene | cpu ms/frame | floor cpu ms/frame | cpu floors |")
print("|---|---|---|---|")
for s in scenes:
    # Auto stays high under --frames; left out, an older build without the option measures too.
    level = [] if quality == "auto" else ["--quality", quality]
    ms = per_frame(lambda n: ["dotnet", exe, "--scene", s, "--frames", str(n), "--data-dir", work + "/data"] + level)
    print(f"| {s} | {ms:.2f} | {base:.2f} | {ms / base:.2f} |", flush=True)
PY
