#!/usr/bin/env bash
# Every table of the pixel budget in docs/performance.md in one go: tools/frametimes.sh on 4 and on 8 cores at each
# graphics level, the fill floor beside every scene. Arguments go to frametimes.sh (-n FRAMES, -r REPEATS, scenes).
# usage: tools/pixel-budget.sh [-n FRAMES] [-r REPEATS] [SCENE ...]   (QUALITIES="high low" picks the levels)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
for cores in 4 8; do
  for q in ${QUALITIES:-high medium low}; do
    echo "## $cores cores, quality $q: LP_NUM_THREADS=$cores taskset -c 0-$((cores - 1)) tools/frametimes.sh -q $q $*"
    LP_NUM_THREADS=$cores taskset -c 0-$((cores - 1)) "$root/tools/frametimes.sh" -q "$q" "$@"
    echo "load after: $(uptime | sed 's/.*load average: //')"
    echo
  done
done
