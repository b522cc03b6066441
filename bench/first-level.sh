#!/usr/bin/env bash
# Wall time from launching the game in a window (a fresh data folder, the embedded back-end) until
# the first level's scene is entered. Run under a display, e.g.:
#   xvfb-run -a -s "-screen 0 1280x1024x24" hyperfine -w 1 -r 5 bench/first-level.sh
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
data="$(mktemp -d)"
trap 'kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; rm -rf "$data"' EXIT
dotnet "$here/src/desktop/bin/Release/net10.0/Tumblewise.Desktop.dll" --data-dir "$data" --frames 100000 >/dev/null 2>&1 &
pid=$!
for _ in $(seq 1 600); do
  grep -q "main scene entered" "$data/tumblewise.log" 2>/dev/null && exit 0
  sleep 0.05
done
echo "the first level did not start within 30 s" >&2
exit 1
