#!/usr/bin/env bash
# frame_times.sh [SCENE]: runs the host for 1,200 frames of SCENE (default game) on the current DISPLAY with a fixed seed
# and clock, prints its frame statistics, and fails when the 99th percentile of the frames' work is over 16.7 ms, the
# share of a frame at 60 frames per second. Under a virtual display: xvfb-run -a bash tools/frame_times.sh.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
scene=${1:-game}
limit=16.7

if [ -z "${DISPLAY:-}" ]; then
  echo "frame_times: no DISPLAY; run it under a display, e.g. xvfb-run -a -s '-screen 0 1280x1024x24' bash $0" >&2
  exit 2
fi

dotnet build src/Marbloom.Desktop -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
log=$(mktemp)
trap 'rm -rf "$data" "$log"' EXIT
if ! dotnet run --no-build --project src/Marbloom.Desktop -c Release -- --verbose --scene "$scene" --frames 1200 \
     --seed 7 --clock 2026-12-24T12:00:00Z --offline --data-dir "$data" >"$log" 2>&1; then
  cat "$log" >&2
  echo "frame_times: the $scene run failed" >&2
  exit 1
fi

grep -E '^(First frame|Frame time|Frame interval|Frame parts|Allocated):' "$log"
p99=$(sed -nE 's/^Frame time: p50 [0-9.]+ ms, p99 ([0-9.]+) ms.*/\1/p' "$log")
if [ -z "$p99" ]; then
  echo "frame_times: the $scene run printed no frame time" >&2
  exit 1
fi
if awk -v p99="$p99" -v limit="$limit" 'BEGIN { exit !(p99 > limit) }'; then
  echo "frame_times: $scene: the work p99 of $p99 ms is over $limit ms" >&2
  exit 1
fi
echo "frame_times: $scene: the work p99 of $p99 ms is within $limit ms"
