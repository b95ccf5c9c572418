#!/usr/bin/env bash
# Screenshots of the level path from a recording of level 1 played by real X input (LevelByXInputTests): the map at
# the start and mid-path with stars, level 1's goal card, a chain of it mid-play and its end card with the stars
# tallied (before the test taps Retry), in each language given. Replays are exact, so the frames the test noted in RECORDING.steps show the same.
#
#   xvfb-run -a bash tools/level_shots.sh OUT_DIR [LANGUAGE...]   # default: en de; records a fresh run first
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:?usage: level_shots.sh OUT_DIR [LANGUAGE...]}")
shift
languages=("${@:-en}")
[ $# -eq 0 ] && languages=(en de)
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
recording="$work/level1.txt"

MARBLOOM_LEVEL_RECORDING="$recording" dotnet test tests/Marbloom.Desktop.Tests -c Release \
  --filter "FullyQualifiedName~LevelByXInputTests.Level_one_played" --logger "console;verbosity=minimal"
dotnet build tests/Marbloom.StorageProbe -c Release -v quiet -nologo >/dev/null
host=tests/Marbloom.Desktop.Tests/bin/Release/net10.0/Marbloom.Desktop.dll
probe=(dotnet run --no-build --project tests/Marbloom.StorageProbe -c Release --)

frame_of() { awk -v step="$1" '{ name = $0; sub(/^[0-9]+ /, "", name); if (name == step) { print $1; exit } }' "$recording.steps"; }
levels=$(frame_of "TitleCanvas/Levels")
node=$(frame_of "MapCanvas/Map/Content/Level 1/Face")
chain=$(frame_of "chain 3")
tallied=$(frame_of "tallied")

# shot NAME FRAME LANGUAGE [LEVEL_STARS]: the replay's frame FRAME, for a player with those stars kept.
shot() {
  local data="$work/data-$1-$3"
  "${probe[@]}" --data-dir "$data" set LearnedAll true ${4:+set LevelStars "$4"} >/dev/null
  dotnet "$host" --scene game --replay "$recording" --frames "$2" --screenshot "$out/$1-$3.png" \
    --data-dir "$data" --language "$3" --offline --size 540x960 >/dev/null
  echo "$out/$1-$3.png"
}

for language in "${languages[@]}"; do
  shot map-start $((levels + 25)) "$language"
  shot map-stars $((levels + 25)) "$language" 3231232213
  shot goal-card $((node + 32)) "$language"
  shot level1-midplay $((chain - 1)) "$language"
  shot level1-won $((tallied + 5)) "$language"
done
