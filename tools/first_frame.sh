#!/usr/bin/env bash
# Launch to first frame: runs each program LAUNCHES times (default 5) for one frame of the game scene, each on a fresh data
# folder with the embedded score server, and prints the median of the host's own "First frame" figure. A program is the
# host's .dll (run by `dotnet`) or a published executable; by default the Release build and out/marbloom.
# Host options after "--" go to every launch (e.g. -- --seed 7 --clock 2026-12-24T12:00:00Z for a repeatable run, whose
# first frame also waits for the answers to the requests its scene made as it loaded).
# Without a display it starts a virtual one: bash tools/first_frame.sh [-n LAUNCHES] [PROGRAM...] [-- HOST OPTIONS...]
set -euo pipefail
cd "$(dirname "$0")/.."

launches=5
if [ "${1:-}" = "-n" ]; then
  launches=$2
  shift 2
fi
programs=()
while [ $# -gt 0 ] && [ "$1" != "--" ]; do
  programs+=("$1")
  shift
done
[ "${1:-}" = "--" ] && shift
host_options=("$@")
if [ ${#programs[@]} -eq 0 ]; then
  programs=(src/Marbloom.Desktop/bin/Release/net10.0/Marbloom.Desktop.dll)
  [ -x out/marbloom/Marbloom.Desktop ] && programs+=(out/marbloom/Marbloom.Desktop)
fi

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" -n "$launches" "${programs[@]}" -- "${host_options[@]}"
fi

# One launch: prints the milliseconds from launch to the first presented frame.
launch() {
  local program=$1 data
  data=$(mktemp -d)
  local command=("$program")
  [[ "$program" == *.dll ]] && command=(dotnet "$program")
  # Run as a player runs it, the console quiet; the figure is read from the log file in the data folder.
  "${command[@]}" --frames 1 --data-dir "$data" "${host_options[@]}" >/dev/null 2>&1 || true
  sed -n 's/^[0-9-]* [0-9:.]* First frame: \([0-9]*\) ms after launch$/\1/p' "$data/marbloom.log"
  rm -rf "$data"
}

# Round after round, one launch of each program, so a machine that gets busier slows them alike.
declare -A times
for _ in $(seq "$launches"); do
  for program in "${programs[@]}"; do
    times[$program]+="$(launch "$program") "
  done
done
for program in "${programs[@]}"; do
  median=$(printf '%s\n' ${times[$program]} | sort -n | sed -n "$(( (launches + 1) / 2 ))p")
  echo "$program: median $median ms of ${times[$program]% }"
done
