#!/usr/bin/env bash
# Records the tapes the tests replay, from the levels' scripted players. Run it after a change that moves a
# level (the tape tests then fail with "digest differs"), and commit the new tapes.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
out=tests/Plunge.Tests/Core/tape/tapes
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
plunge() { dotnet src/Desktop/bin/Release/net10.0/Plunge.dll --headless --autoplay --data-dir "$data/$1" "${@:2}" 2>/dev/null; }
plunge dive --scene diving --record "$out/dive-win.tape"                      # until the win panel shows
plunge aquarium --scene aquarium --frames 3600 --record "$out/aquarium-minute.tape"
plunge shape --scene shape --frames 1200 --record "$out/shape-growth.tape"    # six swellings
