#!/usr/bin/env bash
# Records a whole round of the game scene to OUT, an input recording ("marbloom-input 1"): the round test plays it to
# game over with real X input (xdotool) on a virtual display of its own, the host recording with --record, checks that
# the score server keeps the score, and notes the score in the recording's comments. OUT is replaced only by a round
# that passed.
#
#   bash tools/record_round.sh tests/Marbloom.Desktop.Tests/Replays/round.txt
set -euo pipefail
if [ $# -ne 1 ]; then
  echo "usage: bash tools/record_round.sh OUT" >&2
  exit 2
fi
out=$(realpath -m "$1")
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build tests/Marbloom.Desktop.Tests -c Release
MARBLOOM_ROUND_RECORDING="$work/round.txt" dotnet test tests/Marbloom.Desktop.Tests -c Release --no-build \
  --filter "FullyQualifiedName~Marbloom.Desktop.Tests.Play.RoundByXInputTests"
if ! grep -q '^# round score ' "$work/round.txt" 2>/dev/null; then
  echo "record_round: the round test wrote no finished recording" >&2
  exit 1
fi
mkdir -p "$(dirname "$out")"
mv "$work/round.txt" "$out"
echo "record_round: $(grep -m1 '^# round score ' "$out" | cut -c3-), recorded to $out"
