#!/usr/bin/env bash
# Cold start of a level against the same executable's --version, measured side by side: each repeat starts
# `--version` and then `--headless --scene SCENE --frames 1` as whole processes, so both pay the same host start
# under the same load. Prints the medians of both, wall clock and CPU (user + system, every thread), and the
# ratios; on a busy machine the CPU ratio moves less than the wall one.
# usage: tools/starttime.sh [-f] [-r REPEATS] [-d APPDIR] [-b APPDIR] [-s SCENE]   (default 31 repeats, the Release
#        build's output, diving); -d measures another folder, such as a publish folder or a self-contained one;
#        -b measures a second folder in the same rounds, turn about, so a lever switched off in one build is
#        weighed against the other under the same load
# The data folder is made by one untimed run first, as a player's is after the first start; -f gives every level
# run a new one instead, as at a player's very first start (the store and the queue created).
# The runtime's DOTNET_* variables pass through, e.g. DOTNET_ReadyToRun=0 tools/starttime.sh
set -euo pipefail
repeats=31 app= other= scene=diving fresh=0
while getopts "fr:d:b:s:" opt; do
  case $opt in
    f) fresh=1 ;;
    r) repeats=$OPTARG ;;
    d) app=$(cd "$OPTARG" && pwd) ;;
    b) other=$(cd "$OPTARG" && pwd) ;;
    s) scene=$OPTARG ;;
    *) echo "usage: $0 [-f] [-r REPEATS] [-d APPDIR] [-b APPDIR] [-s SCENE]" >&2; exit 2 ;;
  esac
done
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "$app" ]; then
  dotnet build "$root/src/Desktop" -c Release -v quiet -nologo > "$work/build.log" || { cat "$work/build.log" >&2; exit 1; }
  app=$root/src/Desktop/bin/Release/net10.0
fi
first=; [ "$fresh" = 1 ] && first=", a new data folder each run"
echo "load: $(uptime | sed 's/.*load average: //'), $(nproc) cores; $repeats repeats, alternating$first"
# The launcher, as a player starts it (a self-contained folder has no other way in).
/usr/bin/python3 - "$scene" "$work" "$repeats" "$fresh" "$app" ${other:+"$other"} <<'PY'
import os, shutil, statistics, subprocess, sys, time
scene, work, repeats, fresh, apps = sys.argv[1], sys.argv[2], int(sys.argv[3]), sys.argv[4] == "1", sys.argv[5:]
data = {app: os.path.join(work, f"data{i}") for i, app in enumerate(apps)}
runs = {app: {"version": [app + "/Plunge", "--version"],
              "level": [app + "/Plunge", "--headless", "--scene", scene, "--frames", "1", "--data-dir", data[app]]} for app in apps}

def run(argv):
    """Wall and CPU milliseconds of one whole process."""
    start = time.perf_counter()
    p = subprocess.Popen(argv, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    _, status, usage = os.wait4(p.pid, 0)
    wall = (time.perf_counter() - start) * 1000
    if os.waitstatus_to_exitcode(status) != 0:
        sys.exit(f"failed: {' '.join(argv)}")
    return wall, (usage.ru_utime + usage.ru_stime) * 1000

for app in apps:
    run(runs[app]["level"])  # makes the data folder
times = {app: {k: [] for k in runs[app]} for app in apps}
for _ in range(repeats):
    for app in apps:
        for k, argv in runs[app].items():
            if fresh and k == "level":
                shutil.rmtree(data[app])
            times[app][k].append(run(argv))
for app in apps:
    med = {k: (statistics.median(t[0] for t in v), statistics.median(t[1] for t in v)) for k, v in times[app].items()}
    (vw, vc), (lw, lc) = med["version"], med["level"]
    if len(apps) > 1:
        print(f"{app}:")
    print(f"| | --version median ms | {scene} --frames 1 median ms | ratio |")
    print("|---|---|---|---|")
    print(f"| wall | {vw:.1f} | {lw:.1f} | {lw / vw:.2f} |")
    print(f"| CPU | {vc:.1f} | {lc:.1f} | {lc / vc:.2f} |")
PY
